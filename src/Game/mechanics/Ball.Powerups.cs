namespace QuillonDrift.Mechanics;

// Power-ups of a bubble. (Being written.)
public sealed partial class Ball
{
    public void ExecutePowerup(Action? callback) => callback?.Invoke();
    public void ExecutPowerupsAround(Action? callback) => callback?.Invoke();
}
