using SlotBingo.Host;

namespace SlotBingo.Demo;

/// <summary>
/// One page of the review demo: a small scene showing one part of the game running. The demo lists
/// the pages named in <see cref="DemoCommand.FindPages"/> by <see cref="Title"/>, in <see cref="Order"/>.
/// </summary>
public interface IDemoPage
{
    string Title { get; }

    /// <summary>Sort key among the pages (host first, then table, then platform).</summary>
    int Order { get; }

    /// <summary>Builds the page's objects under <paramref name="root"/>, a full work-area object that is shown while the page is.</summary>
    void Build(Scene scene, SceneObject root);
}
