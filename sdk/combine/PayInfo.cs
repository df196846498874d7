namespace Mirvo.Sdk;

/// <summary>A payment outcome: status, message, the native order id and the game's own order id.</summary>
public record struct PayInfo
{
    public string status;
    public string message;
    public string orderId;
    public string gameOrderId;
}
