namespace QuillonDrift.Level;

/// <summary>Names of scenes and of the scene objects that code looks up by name.</summary>
public static class SceneNames
{
    // Scenes.
    public const string MenuScene = "menu";
    public const string MapScene = "map";
    public const string GameScene = "game";

    // Objects, compared exactly.
    public const string Creator = "Creator";
    public const string Meshes = "-Meshes";
    public const string Balls = "-Ball";
    public const string BoxCatapult = "boxCatapult";
    public const string BoxSecond = "boxSecond";
    public const string BoxFirst = "boxFirst";
    public const string TopBorder = "TopBorder";
    public const string GameOverBorder = "GameOverBorder";
    public const string BorderForRoundedLevels = "borderForRoundedLevels";
    public const string BottomBorder = "BottomBorder";
    public const string Character = "Character";
    public const string Canvas = "Canvas";
    public const string Scores = "Scores";
    public const string Star1 = "Star1";
    public const string Star2 = "Star2";

    // Templates created by path.
    public const string TargetStarTemplate = "Prefabs/TargetStar";

    // Parts of names, tested with "contains".
    /// <summary>Every bubble object's name contains it.</summary>
    public const string BallNamePart = "ball";
    /// <summary>Marks the alternative bubble object variant.</summary>
    public const string BugNamePart = "bug";
}
