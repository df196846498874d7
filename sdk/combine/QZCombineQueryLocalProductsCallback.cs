namespace Mirvo.Sdk;

/// <summary>What a local-products answer calls: success ("0") or failed (any other status). Either may be null.</summary>
public class QZCombineQueryLocalProductsCallback
{
    internal readonly Action<LocalProductInfos>? successCallback;
    internal readonly Action<CommonInfo>? failedCallback;

    public QZCombineQueryLocalProductsCallback(Action<LocalProductInfos>? successCallback, Action<CommonInfo>? failedCallback)
    {
        this.successCallback = successCallback;
        this.failedCallback = failedCallback;
    }
}
