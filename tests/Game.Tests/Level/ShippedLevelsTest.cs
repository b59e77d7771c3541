using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Level;

/// <summary>Reads the levels shipped with the game, with the shipped catalogue, and leaves nothing behind.</summary>
public abstract class ShippedLevelsTest : IDisposable
{
    protected ShippedLevelsTest()
    {
        LevelData.Reset();
        LevelData.LevelsDirectory = null;
        LevelEditorBase.Instance = new LevelEditorBase { items = ItemCatalogue.Default() };
    }

    public void Dispose()
    {
        LevelData.Reset();
        LevelEditorBase.Instance = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>Every level number shipped in the content folder.</summary>
    public static IEnumerable<int> ShippedNumbers() =>
        Directory.GetFiles(LevelData.DefaultLevelsDirectory)
            .Select(Path.GetFileName)
            .Select(n => int.TryParse(n, out var v) ? v : 0)
            .Where(v => v > 0)
            .Order();
}
