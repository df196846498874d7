namespace Mirvo.Engine.Assets;

/// <summary>A bundle's stored form: whether the writer changed it, and the bytes to store.</summary>
public readonly record struct WrittenBundle(bool Encrypted, byte[] Data);
