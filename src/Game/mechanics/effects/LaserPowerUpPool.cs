/*
 * Recycles laser sparks through the inherited queue; Awake claims the instance that LaserEffect
 * returns them to, and OnDestroy releases it.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

public sealed class LaserPowerUpPool : BaseObjectPool
{
    public static LaserPowerUpPool? Instance => Singleton<LaserPowerUpPool>.Instance;
    protected override void Awake() => Singleton<LaserPowerUpPool>.Claim(this);
    protected override void OnDestroy() => Singleton<LaserPowerUpPool>.Release(this);
}
