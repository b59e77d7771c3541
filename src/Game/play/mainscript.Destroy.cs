using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;

namespace QuillonDrift.Play;

// Bursts and the floating check. (Being written.)
public sealed partial class mainscript
{
    public void destroyAllballs()
    {
        var parent = Balls ?? GameObject.Find(SceneNames.Balls);
        if (parent is null) return;
        foreach (var ch in parent.Children.ToArray())
            if (ch.tag != Tags.centerball) ch.GetComponent<Ball>()?.destroy(false, null, null);
    }
}
