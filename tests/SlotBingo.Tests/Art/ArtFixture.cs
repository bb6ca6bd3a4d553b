using SlotBingo.Art;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;

namespace SlotBingo.Tests.Art;

/// <summary>The whole art painted once for the art tests (it takes seconds), with a cache folder of its own.</summary>
public sealed class ArtFixture : IDisposable
{
    public ArtFixture()
    {
        CacheFolder = Path.Combine(Path.GetTempPath(), "slotbingo-art-test-" + Guid.NewGuid().ToString("N"));
        Text = new RaylibTextRasterizer();
        Report = GameArt.Load(Sprites, Sounds, Text, null, CacheFolder);
        Report.CacheWrite.Wait();
    }

    public SpriteLibrary Sprites { get; } = new();
    public SoundLibrary Sounds { get; } = new();
    public RaylibTextRasterizer Text { get; }
    public ArtLoadReport Report { get; }
    public string CacheFolder { get; }

    public void Dispose()
    {
        Text.Dispose();
        try { Directory.Delete(CacheFolder, true); } catch (IOException) { }
    }
}

[CollectionDefinition("art")]
public sealed class ArtCollection : ICollectionFixture<ArtFixture>;
