namespace Mirvo.Sdk;

/// <summary>The products of the device's store that a local-products query found (an empty list when none came).</summary>
public record struct LocalProductInfos
{
    public string status;
    public string message;
    public List<LocalProductInfo> localProductInfos;

    /// <summary>One product of the device's store, with its price formatted for the user's currency.</summary>
    public record struct LocalProductInfo
    {
        public string productId;
        public string title;
        public string desc;
        public string price;
        public string formatPrice;
        public string currencyCode;
    }
}
