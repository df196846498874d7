namespace Mirvo.Sdk;

/// <summary>What a pay answer calls: success ("0"), cancelled ("11003"), unknown outcome ("11005"), or failed (any other status). Any may be null.</summary>
public class QZCombinePayCallback
{
    internal readonly Action<PayInfo>? successCallback;
    internal readonly Action<PayInfo>? cancelCallback;
    internal readonly Action<PayInfo>? failedCallback;
    internal readonly Action<PayInfo>? unknownCallback;

    public QZCombinePayCallback(Action<PayInfo>? successCallback, Action<PayInfo>? cancelCallback, Action<PayInfo>? failedCallback, Action<PayInfo>? unknownCallback)
    {
        this.successCallback = successCallback;
        this.cancelCallback = cancelCallback;
        this.failedCallback = failedCallback;
        this.unknownCallback = unknownCallback;
    }
}
