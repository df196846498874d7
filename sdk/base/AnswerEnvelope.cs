using Mirvo.Engine.Scene;

namespace Mirvo.Sdk;

/// <summary>
/// The answer envelope ("status", "message", "data") that the native side sends to a receiver
/// object, and the rule by which receivers read it: every member is read as its display text, so
/// the number 0 and the text "0" both read "0", a boolean reads "True" or "False", and a missing
/// member or a JSON null reads as the empty text.
/// </summary>
internal static class AnswerEnvelope
{
    /// <summary>
    /// Reads <paramref name="infoJson"/> and hands it to <paramref name="read"/>, which reads what it
    /// needs and returns the delegate call to make (or null); the call is made only once everything
    /// is read. An answer that cannot be read is dropped with an error entry that names the receiver
    /// and the reason only: answers carry tokens and codes. A failing delegate reaches the engine,
    /// which logs it.
    /// </summary>
    public static void Receive(Component receiver, string method, string? infoJson, Func<QZSDKJsonData, Action?> read)
    {
        Action? call;
        try
        {
            call = read(Parse(infoJson));
        }
        catch (Exception e) when (e is UnreadableAnswerException or InvalidOperationException)
        {
            receiver.Engine.Log.Error($"{receiver.Name}.{method}: answer dropped: {e.Message}", receiver);
            return;
        }
        call?.Invoke();
    }

    /// <summary>The display text of member <paramref name="name"/> of an object; empty when it is missing or a JSON null.</summary>
    public static string Text(QZSDKJsonData obj, string name) => obj[name]?.ToString() ?? string.Empty;

    /// <summary>The member "data" of the answer, which must be an object because its members are read.</summary>
    /// <exception cref="UnreadableAnswerException">"data" is missing, a JSON null or not an object.</exception>
    public static QZSDKJsonData Data(QZSDKJsonData answer) =>
        DataOrNull(answer) ?? throw new UnreadableAnswerException("the answer has no object \"data\"");

    /// <summary>The member "data" of the answer when it is an object, else null.</summary>
    public static QZSDKJsonData? DataOrNull(QZSDKJsonData answer)
    {
        QZSDKJsonData? data = answer["data"];
        return IsObject(data) ? data : null;
    }

    /// <summary>Whether <paramref name="value"/> is a JSON object.</summary>
    /// <remarks>Values read from text are never of kind none, so the probe cannot turn one into an object.</remarks>
    public static bool IsObject(QZSDKJsonData? value)
    {
        if (value is null)
            return false;
        try
        {
            // The value keeps its kind private; asking by name is the one test it offers, and it
            // fails with "not a dictionary" for every other kind.
            _ = value.Contains(string.Empty);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static QZSDKJsonData Parse(string? infoJson)
    {
        QZSDKJsonData? answer;
        try
        {
            answer = QZSDKJsonMapper.ToObject(infoJson);
        }
        catch (FormatException)
        {
            throw new UnreadableAnswerException("the answer text has a broken \\u escape");
        }
        return IsObject(answer) ? answer! : throw new UnreadableAnswerException("the answer is not a JSON object");
    }
}
