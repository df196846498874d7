namespace Mirvo.Sdk;

/// <summary>What a login answer calls: success ("0"), cancelled ("10002"), or failed (any other status). Any may be null.</summary>
public class QZCombineLoginCallback
{
    internal readonly Action<LoginSuccessInfo>? successCallback;
    internal readonly Action<CommonInfo>? cancelCallback;
    internal readonly Action<CommonInfo>? failedCallback;

    public QZCombineLoginCallback(Action<LoginSuccessInfo>? successCallback, Action<CommonInfo>? cancelCallback, Action<CommonInfo>? failedCallback)
    {
        this.successCallback = successCallback;
        this.cancelCallback = cancelCallback;
        this.failedCallback = failedCallback;
    }
}
