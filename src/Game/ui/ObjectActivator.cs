using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>Switches an object on (or off) when the scene starts.</summary>
public sealed class ObjectActivator : Component
{
    private bool enable = true;
    internal GameObject? listOfObjects;

    protected override void Start() => listOfObjects?.SetActive(enable);
}
