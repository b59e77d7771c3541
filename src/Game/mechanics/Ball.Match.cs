using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

// Neighbour linking and colour matching. (Being written.)
public sealed partial class Ball
{
    public void connectNearBalls() { }
    public void DestroyMatchColors() { }
}
