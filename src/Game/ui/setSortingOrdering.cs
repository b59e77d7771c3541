using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>Sets its sprite's sorting order when the scene starts.</summary>
public sealed class setSortingOrdering : Component
{
    internal int newOrder;

    protected override void Start()
    {
        if (GetComponent<SpriteRenderer>() is { } sr) sr.sortingOrder = newOrder;
    }
}
