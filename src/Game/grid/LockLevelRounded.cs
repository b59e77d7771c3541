using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Grid;

/// <summary>Turns a circular level a little each time a shot attaches.</summary>
public sealed class LockLevelRounded : SingletonComponent<LockLevelRounded>
{
    private Vector3 staticPos;
    internal float angle;
    internal float newRot;
    internal bool addForce;


    protected override void Start()
    {
        staticPos = gameObject.position;
        newRot = gameObject.rotation;
    }

    /// <summary>Quarter of the angle between the catapult→shot and shot→centre directions; sign by side.</summary>
    public static float TurnAngle(Vector2 catapult, Vector2 ballPos, Vector2 centre)
    {
        var a = catapult - ballPos;
        var b = ballPos - centre;
        if (a.LengthSquared() == 0 || b.LengthSquared() == 0) return 0f;
        float cos = Math.Clamp(Vector2.Dot(a, b) / (a.Length() * b.Length()), -1f, 1f);
        float ang = 0.25f * MathF.Acos(cos) * 180f / MathF.PI;
        return centre.X < ballPos.X ? -ang : ang;
    }

    public void Rotate(Vector3 dir, Vector3 ballPos)
    {
        var catapult = mainscript.Instance?.boxCatapult?.position ?? Vector3.Zero;
        var centre = Pivot;
        angle = TurnAngle(new(catapult.X, catapult.Y), new(ballPos.X, ballPos.Y), new(centre.X, centre.Y));
        // A turn about (0, 0, -1) is clockwise: negative about z.
        newRot = gameObject.rotation - angle;
        addForce = true;
        SoundBase.Instance?.PlaySound(SoundBase.Instance.kreakWheel);
    }

    /// <summary>
    /// The disc turns about its centre bubble, not about the origin of the grid object, which
    /// sits elsewhere; without a centre bubble it turns about its own position.
    /// </summary>
    public Vector3 Pivot => GameObject.FindWithTag(Tags.centerball)?.position ?? gameObject.position;

    protected override void Update()
    {
        float cur = gameObject.rotation;
        if (MathF.Abs(cur - newRot) < 0.001f) return;
        float step = (newRot - cur) * Math.Clamp(Time.deltaTime, 0f, 1f);
        var pivot = Pivot;
        var offset = GameObject.RotateZ(gameObject.position - pivot, step);
        gameObject.rotation = cur + step;
        gameObject.position = pivot + offset;
    }
}
