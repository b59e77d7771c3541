using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>Marks its object to survive scene changes.</summary>
public sealed class KeepAcrossScenes : Component
{
    protected override void Start() => GameObject.DontDestroyOnLoad(gameObject);
}
