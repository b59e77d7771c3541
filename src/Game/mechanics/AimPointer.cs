using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Mechanics;

/// <summary>Where the aim points: the pointer (mouse or first touch) in world coordinates, or the keys' aim point.</summary>
internal static class AimPointer
{
    public static bool WentDown()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }

    public static bool WentUp()
    {
        if (Input.GetMouseButtonUp(0)) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase is TouchPhase.Ended or TouchPhase.Canceled) return true;
        return false;
    }

    /// <summary>The pointer in world coordinates (z raised by 10; only x and y matter).</summary>
    public static Vector3 World()
    {
        if (KeyAim.Current is { active: true } keys) return new Vector3(keys.AimPoint, 10f);
        return WorldRaw();
    }

    /// <summary>Where the mouse or the first touch is, in world coordinates, whatever the keys aim at.</summary>
    public static Vector3 WorldRaw()
    {
        var screen = Input.touchCount > 0 ? Input.GetTouch(0).position : Input.mousePosition;
        var cam = Camera.main;
        if (cam is null) return new Vector3(screen, 10f);
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        return w with { Z = w.Z + 10f };
    }
}
