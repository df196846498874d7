/*
 * Checks how a `PackageFile` decodes its bytes as text and that it refuses to be read once
 * released.
 */
using Mirvo.Engine.Assets;

namespace Mirvo.Engine.Tests.Assets;

public sealed class PackageFileTests
{
    /// <summary>
    /// The cut-off mark EF BB is no byte order mark, so it decodes to one replacement character.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x5B, 0x5D }, "[]")]
    [InlineData(new byte[] { 0x5B, 0x5D }, "[]")]
    [InlineData(new byte[] { 0xEF, 0xBB }, "\uFFFD")]
    [InlineData(new byte[] { 0xE5, 0xBD, 0x93 }, "当")]
    public void Text_is_utf8_without_a_byte_order_mark(byte[] bytes, string text) =>
        Assert.Equal(text, new PackageFile("a", bytes).ReadText());

    [Fact]
    public void A_released_file_cannot_be_read()
    {
        var file = new PackageFile("a", [1]);
        file.Release();
        // Disposing after a release must not throw.
        file.Dispose();

        Assert.True(file.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => file.ReadBytes());
    }
}
