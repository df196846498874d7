namespace Mirvo.Engine.Assets;

/// <summary>
/// A download that failed because the server did not answer in time or could not be reached at all
/// (no connection, no name, a connection cut). Unlike a refusal or a bad answer, asking that server
/// again in the same initialisation would only cost the same wait.
/// </summary>
internal sealed class ServerUnreachableException(string message) : Exception(message);
