namespace QuillonDrift.Level;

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
