/*
 * Gathers the object tags as compile-time string constants. Their casing is mixed and C# string
 * equality is case-sensitive, so a retyped "ball" would not equal Ball.
 */
namespace QuillonDrift.Level;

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
