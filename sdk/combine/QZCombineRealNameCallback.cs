namespace Mirvo.Sdk;

/// <summary>What a real-name answer calls: real-named ("0"), not real-named ("13001"), entry cancelled ("13002"), or failed (any other status). Any may be null.</summary>
public class QZCombineRealNameCallback
{
    internal readonly Action<RealNameSuccessInfo>? successCallback;
    internal readonly Action<UnRealNameInfo>? unRealNameCallback;
    internal readonly Action<CommonInfo>? cancelRealNameCallback;
    internal readonly Action<CommonInfo>? failedCallback;

    public QZCombineRealNameCallback(
        Action<RealNameSuccessInfo>? successCallback,
        Action<UnRealNameInfo>? unRealNameCallback,
        Action<CommonInfo>? cancelRealNameCallback,
        Action<CommonInfo>? failedCallback)
    {
        this.successCallback = successCallback;
        this.unRealNameCallback = unRealNameCallback;
        this.cancelRealNameCallback = cancelRealNameCallback;
        this.failedCallback = failedCallback;
    }
}
