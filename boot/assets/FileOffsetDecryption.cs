/*
 * Hands the engine a bundle's file info with one fixed offset, whether the open is direct or
 * asynchronous, and never supplies a stream.
 */
using Mirvo.Engine.Assets;

namespace Mirvo.Boot;

/// <summary>Opens bundles stored in the offset layout that <see cref="FileOffsetEncryption"/> writes.</summary>
public sealed class FileOffsetDecryption : IBundleLoader
{
    public Bundle Open(BundleFileInfo info, out Stream? managedStream)
    {
        managedStream = null;
        return Bundle.Open(info, GetFileOffset());
    }

    public BundleOpenRequest OpenAsync(BundleFileInfo info, out Stream? managedStream)
    {
        managedStream = null;
        return Bundle.OpenAsync(info, GetFileOffset());
    }

    /// <summary>
    /// Must match the layout the bundles were written with, since both open methods start from this
    /// offset.
    /// </summary>
    private static ulong GetFileOffset() => 20;
}
