/*
 * Checks which strings PlainName.IsValid accepts: ordinary file names pass, while null, empty, a
 * leading dot, double dots, separators, a colon, a space, control characters and Chinese letters
 * fail.
 */
using Mirvo.Engine.Resources;

namespace Mirvo.Engine.Tests.Resources;

public sealed class PlainNameTests
{
    [Theory]
    [InlineData("Mirvo.Engine.dll", true)]
    [InlineData("mscorlib", true)]
    [InlineData("RedBox", true)]
    [InlineData("Assemblies_1.2-3.manifest", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(".hidden", false)]
    [InlineData("../Mirvo.Engine.dll", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a..b", false)]
    [InlineData("C:name", false)]
    [InlineData("a b", false)]
    [InlineData("a\nb", false)]
    [InlineData("a\u0000", false)]
    [InlineData("名字", false)]
    public void A_name_is_plain_only_as_one_safe_path_segment(string? name, bool plain) => Assert.Equal(plain, PlainName.IsValid(name));

    [Fact]
    public void A_name_longer_than_the_limit_is_not_plain()
    {
        // Tries both sides of the limit, so an off-by-one in the length check shows: exactly
        // MaxLength passes, one more fails.
        Assert.True(PlainName.IsValid(new string('a', PlainName.MaxLength)));
        Assert.False(PlainName.IsValid(new string('a', PlainName.MaxLength + 1)));
    }
}
