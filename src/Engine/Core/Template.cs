using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// A template: a named factory that builds a fresh object tree each time it is
/// instantiated. Awake and OnEnable of the new objects run after the factory returns
/// and the object has been placed.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> factory;
    public string name { get; }

    public Template(string name, Func<GameObject> factory)
    {
        this.name = name;
        this.factory = factory;
    }

    public GameObject Instantiate(GameObject? parent = null) => Instantiate(null, 0f, parent);

    public GameObject Instantiate(Vector3? position, float rotationZ = 0f, GameObject? parent = null)
    {
        World.BeginBuild();
        try
        {
            var go = factory();
            // Unity-style "(Clone)" names are not wanted: the game appends its own counters.
            if (parent is not null) go.SetParent(parent, false);
            if (position is { } p) { go.position = p; go.rotation = rotationZ; }
            return go;
        }
        finally { World.EndBuild(); }
    }

    public override string ToString() => name;
}
