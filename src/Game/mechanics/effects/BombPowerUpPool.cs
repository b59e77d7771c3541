/*
 * Recycles bomb sparks through the inherited queue; Awake claims the instance that BombEffect
 * returns them to, and OnDestroy releases it.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

public sealed class BombPowerUpPool : BaseObjectPool
{
    public static BombPowerUpPool? Instance => Singleton<BombPowerUpPool>.Instance;
    protected override void Awake() => Singleton<BombPowerUpPool>.Claim(this);
    protected override void OnDestroy() => Singleton<BombPowerUpPool>.Release(this);
}
