using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Mechanics;

/// <summary>The row of dots the player sees along each aim line, marching towards its end.</summary>
internal sealed class AimDots
{
    private const int MaxDotsPerLine = 70;
    private readonly GameObject owner;
    private readonly List<SpriteRenderer>[] dots = { new(), new(), new() };
    // A dot's own scale as made (under the aim object), which the sharp aim enlarges.
    private float dotBaseScale;

    public AimDots(GameObject owner) => this.owner = owner;

    /// <summary>
    /// Makes every dot a line can show, hidden: the count follows the line's length from frame
    /// to frame, and making dots while aiming would allocate.
    /// </summary>
    public void MakeAll()
    {
        for (int i = 0; i < 3; i++)
        {
            DotAt(i, MaxDotsPerLine - 1);
            Hide(i, 0);
        }
    }

    /// <summary>Lays the dots of line <paramref name="num"/> along its drawer's points, in <paramref name="col"/>.</summary>
    public void Lay(int num, LineRenderer line, Color col)
    {
        bool sharp = BoostVariables.AimBoost;
        float spacing = sharp ? DrawLine.SharpDotSpacing : DrawLine.DotSpacing;
        float scale = sharp ? DrawLine.SharpDotScale : 1f;
        var tint = sharp ? Color.Lerp(col, Color.white, 0.35f).WithAlpha(1f) : col.WithAlpha(1f);
        float phase = (Time.time * DrawLine.DotSpeed) % spacing;
        float along = DrawLine.DotStart + phase;
        float walked = 0f;
        int used = 0;
        for (int seg = 0; seg + 1 < line.positionCount && used < MaxDotsPerLine; seg++)
        {
            var a = line.GetPosition(seg);
            var b = line.GetPosition(seg + 1);
            float len = Vector3.Distance(a, b);
            if (len <= 1e-4f) continue;
            while (along <= walked + len && used < MaxDotsPerLine)
            {
                float t = (along - walked) / len;
                var dot = DotAt(num, used++);
                dot.gameObject.position = Vector3.Lerp(a, b, t) with { Z = 0f };
                dot.color = tint;
                float want = dotBaseScale * scale;
                if (dot.gameObject.localScale.X != want) dot.gameObject.localScale = new Vector3(want, want, dot.gameObject.localScale.Z);
                along += spacing;
            }
            walked += len;
        }
        Hide(num, used);
    }

    private SpriteRenderer DotAt(int num, int index)
    {
        var list = dots[num];
        while (list.Count <= index)
        {
            var go = new GameObject("AimDot", owner);
            if (dotBaseScale == 0f) dotBaseScale = go.localScale.X;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Art.UiArt.AimDot;
            sr.sortingLayerName = "Effects";
            sr.sortingOrder = -1;
            list.Add(sr);
        }
        var d = list[index];
        if (!d.gameObject.activeSelf) d.gameObject.SetActive(true);
        return d;
    }

    /// <summary>Hides the dots of line <paramref name="num"/> from <paramref name="from"/> on.</summary>
    public void Hide(int num, int from)
    {
        var list = dots[num];
        for (int i = from; i < list.Count; i++)
            if (list[i].gameObject.activeSelf) list[i].gameObject.SetActive(false);
    }
}
