namespace Mirvo.Sdk;

/// <summary>The player event reported by <see cref="IQZCombine.DoCollectInfo"/>; goes out by member name.</summary>
public enum CollectMethod
{
    enterServer = 0,
    createRole = 1,
    levelUp = 2,
}
