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

/// <summary>Object tags.</summary>
public static class Tags
{
    public const string Ball = "Ball";
    public const string Mesh = "Mesh";
    public const string centerball = "centerball";
    public const string black_hole = "black_hole";
    public const string light = "light";
    /// <summary>Tested with "contains".</summary>
    public const string animal = "animal";
    /// <summary>Tested with "contains".</summary>
    public const string empty = "empty";
    public const string Destroy = "Destroy";
    public const string cloud = "cloud";
}

/// <summary>Physics layer numbers and their masks. Only 9, 10 and 17 are fixed by the rules; the others are ours.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Ball = 9;
    public const int Mesh = 10;
    public const int TopBorder = 11;
    public const int SideBorder = 12;
    public const int NewBall = 17;

    public const int DefaultMask = 1 << Default;
    public const int UIMask = 1 << UI;
    public const int BallMask = 1 << Ball;
    public const int MeshMask = 1 << Mesh;
    public const int TopBorderMask = 1 << TopBorder;
    public const int SideBorderMask = 1 << SideBorder;
    public const int NewBallMask = 1 << NewBall;

    /// <summary>Layer number of a layer name, -1 for an unknown name.</summary>
    public static int NameToLayer(string name) => name switch
    {
        "Default" => Default,
        "UI" => UI,
        "Ball" => Ball,
        "Mesh" => Mesh,
        "TopBorder" => TopBorder,
        "SideBorder" => SideBorder,
        "NewBall" => NewBall,
        _ => -1,
    };
}
