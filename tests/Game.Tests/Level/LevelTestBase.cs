using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Level;

/// <summary>Fresh level parameters, the shipped catalogue and a temporary levels folder per test.</summary>
public abstract class LevelTestBase : IDisposable
{
    protected readonly string Dir;

    protected LevelTestBase()
    {
        Log.Clear();
        GameRandom.Reset(1);
        LevelData.Reset();
        LevelData.OpenLevelProvider = () => 0;
        LevelData.CurrentLevelSink = null;
        LevelData.StarsProvider = () => 0;
        LevelEditorBase.Instance = new LevelEditorBase { items = ItemCatalogue.Default() };
        Dir = Path.Combine(Path.GetTempPath(), "qd-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        LevelData.LevelsDirectory = Dir;
    }

    protected void Write(int level, string text) => File.WriteAllText(Path.Combine(Dir, level.ToString()), text);

    /// <summary>Writes the text as level 1 and reads it in full.</summary>
    protected bool Read(string text, int level = 1)
    {
        Write(level, text);
        return LevelData.LoadDataFromLocal(level);
    }

    /// <summary>A header with the given goal and row count, followed by the rows.</summary>
    protected static string Level(int mode, params string[] rows) =>
        new Board { Mode = mode, Powerups = "1/0/2/0", Rows = rows }.Text;

    protected static int Cell(int row, int col) => LevelData.map[LevelData.maxCols * row + col];

    public void Dispose()
    {
        LevelData.LevelsDirectory = null;
        LevelData.Reset();
        LevelEditorBase.Instance = null;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
