using QuillonDrift.Engine;

namespace QuillonDrift.Mechanics;

// Falling and rescued characters. (Being written.)
public sealed partial class Ball
{
    public void StartFall()
    {
        if (falling) return;
        falling = true;
        GameObject.Destroy(gameObject);
    }
}
