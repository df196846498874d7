/*
 * Turns the native side's JSON answers into calls on the callbacks that the game has set on the
 * combine module. A receiver method passes its own name, the text and a reader to
 * AnswerEnvelope.Receive. The reader picks a delegate by the status text and returns an Action
 * that wraps it, or null when there is nothing to call, so no reader runs game code itself.
 * Yes-or-no answers share ReceiveBool, while answers with more content have a reader of their own.
 * Nothing is stored here: the module is looked up again for every answer that is read.
 */
using Mirvo.Engine.Scene;

namespace Mirvo.Sdk;

/// <summary>
/// The receiver component on "QZCombineBridgeCallback": one method per answer, named as the native
/// side names them. Each reads its answer by the answer-reading rule, then calls at most one delegate
/// of the module's callback properties as they are when the answer is handled.
/// </summary>
internal sealed class QZCombineBridgeCallback : Component
{
    /// <summary>
    /// Statuses are matched as exact text and not parsed as numbers. The cancel codes differ per
    /// request, so "10002" means cancelled to ReadLogin but is an ordinary failure to ReadPay.
    /// </summary>
    private const string Success = "0";
    private const string LoginCancelled = "10002";
    private const string PayCancelled = "11003";
    private const string PayUnknown = "11005";
    private const string NotRealNamed = "13001";
    private const string RealNameCancelled = "13002";

    /// <summary>
    /// Null until QZCombineBridge.Instance has been used for this component's engine. The readers
    /// then find no callback and return null.
    /// </summary>
    private QZCombine? Module => QZCombineBridge.Of(Engine);

    /// <summary>
    /// No C# code here calls the receivers by name, so a rename breaks the match with the native
    /// side without a compile error, and nameof would carry the new name along.
    /// </summary>
    private void QZCombineInitCallback(string infoJson) =>
        ReceiveBool(nameof(QZCombineInitCallback), infoJson, static m => m.QZCombineInitCallback);

    private void QZCombineLogoutCallback(string infoJson) =>
        ReceiveBool(nameof(QZCombineLogoutCallback), infoJson, static m => m.QZCombineLogoutCallback);

    private void QZCombineExitGameCallback(string infoJson) =>
        ReceiveBool(nameof(QZCombineExitGameCallback), infoJson, static m => m.QZCombineExitGameCallback);

    private void QZCombineBindCallback(string infoJson) =>
        ReceiveBool(nameof(QZCombineBindCallback), infoJson, static m => m.QZCombineBindCallback);

    // Pause-page notices need no handling; the text is not even read.
    private void QZCombinePausePageCallback(string infoJson) => _ = infoJson;

    private void QZCombineLoginCallback(string infoJson) =>
        AnswerEnvelope.Receive(this, nameof(QZCombineLoginCallback), infoJson, ReadLogin);

    private void QZCombinePayCallback(string infoJson) =>
        AnswerEnvelope.Receive(this, nameof(QZCombinePayCallback), infoJson, ReadPay);

    private void QZCombineRealNameCallback(string infoJson) =>
        AnswerEnvelope.Receive(this, nameof(QZCombineRealNameCallback), infoJson, ReadRealName);

    private void QZCombineQueryLocalProductsCallback(string infoJson) =>
        AnswerEnvelope.Receive(this, nameof(QZCombineQueryLocalProductsCallback), infoJson, ReadLocalProducts);

    /// <summary>
    /// Takes a selector instead of the delegate itself, so the property is read while the answer is
    /// handled and not when the receiver is entered.
    /// </summary>
    private void ReceiveBool(string method, string infoJson, Func<QZCombine, Action<bool>?> property) =>
        AnswerEnvelope.Receive(this, method, infoJson, answer =>
        {
            // Any status but "0" becomes false, so the game can't tell a cancel from a failure
            // here.
            bool success = AnswerEnvelope.Text(answer, "status") == Success;
            Action<bool>? callback = Module is { } module ? property(module) : null;
            // The local keeps the delegate found now; setting the property again before the Action
            // runs does not change which one is called.
            return callback is null ? null : () => callback(success);
        });

    /// <summary>
    /// The holder may be null throughout; the answer is still read in full, and only Call then
    /// turns the result into null.
    /// </summary>
    private Action? ReadLogin(QZSDKJsonData answer)
    {
        string status = AnswerEnvelope.Text(answer, "status");
        string message = AnswerEnvelope.Text(answer, "message");
        var holder = Module?.QZCombineLoginCallback;
        if (status == Success)
        {
            // "data" is asked for on success alone, so a cancelled or failed login may come
            // without it.
            QZSDKJsonData data = AnswerEnvelope.Data(answer);
#pragma warning disable CS0618 // the older passport id is still filled for the modules that read it
            var info = new LoginSuccessInfo
            {
                uuid = AnswerEnvelope.Text(data, "uuid"),
#pragma warning restore CS0618
                status = status,
                message = message,
                openId = AnswerEnvelope.Text(data, "open_id"),
                token = AnswerEnvelope.Text(data, "token"),
                userId = AnswerEnvelope.Text(data, "user_id"),
                unionId = AnswerEnvelope.Text(data, "union_id"),
                channelId = AnswerEnvelope.Text(data, "channel_id"),
                identityBirthday = AnswerEnvelope.Text(data, "identity_birthday"),
                identityAge = AnswerEnvelope.Text(data, "identity_age"),
                paymentCode = AnswerEnvelope.Text(data, "payment_code"),
                passportCode = AnswerEnvelope.Text(data, "passport_code"),
            };
            return Call(holder?.successCallback, info);
        }
        // For example, "10002" picks cancelCallback and "11003" picks failedCallback.
        Action<CommonInfo>? other = status == LoginCancelled ? holder?.cancelCallback : holder?.failedCallback;
        return Call(other, new CommonInfo { status = status, message = message });
    }

    /// <summary>
    /// Every outcome gets the same PayInfo, filled before the delegate is chosen, so a failed or
    /// unknown payment also carries whatever order ids the answer had.
    /// </summary>
    private Action? ReadPay(QZSDKJsonData answer)
    {
        // The ids start as empty text so that the game doesn't receive null when "data" is absent.
        var info = new PayInfo
        {
            status = AnswerEnvelope.Text(answer, "status"),
            message = AnswerEnvelope.Text(answer, "message"),
            orderId = string.Empty,
            gameOrderId = string.Empty,
        };
        // Money may have moved, so an answer without its order ids still reaches the game.
        if (AnswerEnvelope.DataOrNull(answer) is { } data)
        {
            info.orderId = AnswerEnvelope.Text(data, "order_id");
            info.gameOrderId = AnswerEnvelope.Text(data, "game_order_id");
        }
        else
        {
            // Logged for any status, a cancelled payment included, and also when no callback is
            // set; reading then goes on.
            Engine.Log.Warning($"{Name}.{nameof(QZCombinePayCallback)}: the answer has no object \"data\"; order ids are empty.", this);
        }
        var holder = Module?.QZCombinePayCallback;
        // A missing delegate is not replaced by another: "11005" with a null unknownCallback calls
        // nothing, even if failedCallback is set.
        Action<PayInfo>? callback = info.status switch
        {
            Success => holder?.successCallback,
            PayCancelled => holder?.cancelCallback,
            PayUnknown => holder?.unknownCallback,
            _ => holder?.failedCallback,
        };
        return Call(callback, info);
    }

    /// <summary>
    /// Returns before the status is looked at when no holder is set, so "data" is read only if
    /// someone may want it.
    /// </summary>
    private Action? ReadRealName(QZSDKJsonData answer)
    {
        string status = AnswerEnvelope.Text(answer, "status");
        string message = AnswerEnvelope.Text(answer, "message");
        var holder = Module?.QZCombineRealNameCallback;
        if (holder is null)
            return null;
        switch (status)
        {
            case Success:
            {
                QZSDKJsonData data = AnswerEnvelope.Data(answer);
                return Call(holder.successCallback, new RealNameSuccessInfo
                {
                    status = status,
                    message = message,
                    identityBirthday = AnswerEnvelope.Text(data, "identity_birthday"),
                    identityAge = AnswerEnvelope.Text(data, "identity_age"),
                });
            }
            // Not being real-named is an answer with content of its own, so this case needs "data"
            // just as success does. The times are handed on as text, unparsed.
            case NotRealNamed:
            {
                QZSDKJsonData data = AnswerEnvelope.Data(answer);
                return Call(holder.unRealNameCallback, new UnRealNameInfo
                {
                    status = status,
                    message = message,
                    totalTime = AnswerEnvelope.Text(data, "total_time"),
                    remainTime = AnswerEnvelope.Text(data, "remain_time"),
                });
            }
            // Neither outcome here reads "data": "13002" goes to cancelRealNameCallback, and any
            // other status left goes to failedCallback.
            default:
                Action<CommonInfo>? other = status == RealNameCancelled ? holder.cancelRealNameCallback : holder.failedCallback;
                return Call(other, new CommonInfo { status = status, message = message });
        }
    }

    /// <summary>
    /// Builds the list in the order of the answer, leaving out elements that are not objects.
    /// </summary>
    private Action? ReadLocalProducts(QZSDKJsonData answer)
    {
        string status = AnswerEnvelope.Text(answer, "status");
        string message = AnswerEnvelope.Text(answer, "message");
        var holder = Module?.QZCombineQueryLocalProductsCallback;
        if (holder is null)
            return null;
        if (status != Success)
            return Call(holder.failedCallback, new CommonInfo { status = status, message = message });
        var infos = new LocalProductInfos { status = status, message = message, localProductInfos = [] };
        // A null product list is not an error: the loop below is skipped and successCallback gets
        // an empty list.
        List<QZSDKJsonData?>? elements = AnswerEnvelope.Data(answer)["local_product_infos"]?.GetList();
        for (int i = 0; elements is not null && i < elements.Count; i++)
        {
            QZSDKJsonData? element = elements[i];
            // One malformed product must not cost the user the rest of the store.
            if (!AnswerEnvelope.IsObject(element))
            {
                // The number is the zero-based position in the answer, not in the result. With
                // three elements and a bad second one, the log names product 1 and the game gets
                // two products.
                Engine.Log.Warning($"{Name}.{nameof(QZCombineQueryLocalProductsCallback)}: product {i} is not an object; skipped.", this);
                continue;
            }
            // The null-forgiving marks on element rely on the IsObject check above having turned
            // null away.
            infos.localProductInfos.Add(new LocalProductInfos.LocalProductInfo
            {
                productId = AnswerEnvelope.Text(element!, "product_id"),
                title = AnswerEnvelope.Text(element!, "title"),
                desc = AnswerEnvelope.Text(element!, "desc"),
                price = AnswerEnvelope.Text(element!, "price"),
                formatPrice = AnswerEnvelope.Text(element!, "format_price"),
                currencyCode = AnswerEnvelope.Text(element!, "currency_code"),
            });
        }
        return Call(holder.successCallback, infos);
    }

    /// <summary>
    /// Gives null, not an empty Action, when there is no delegate, which is how a reader reports
    /// that nothing is to be called.
    /// </summary>
    private static Action? Call<T>(Action<T>? callback, T info) => callback is null ? null : () => callback(info);
}
