/*
 * Holds RatioPos entries in a list; saving replaces those with the same object and name.
 */
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

public sealed class RatioPosScriptable
{
    private List<RatioPos> ratioList = new();

    /// <summary>
    /// Ignores the name: the first match in list order, or null.
    /// </summary>
    public RatioPos? Load(GameObject obj) => ratioList.FirstOrDefault(r => r.obj == obj);

    public void Save(RatioPos ratioPos)
    {
        ratioList.RemoveAll(r => r.obj == ratioPos.obj && r.name == ratioPos.name);
        ratioList.Add(ratioPos);
    }
}
