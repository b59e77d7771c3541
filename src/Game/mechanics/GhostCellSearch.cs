using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

/// <summary>The aim's search for the cell under the end of the line: the cell the ghost shows and the shot heads for.</summary>
internal sealed class GhostCellSearch
{
    // Kept from frame to frame: aiming runs this every frame and allocates nothing.
    private readonly Collider2D[] nearCells = new Collider2D[256];

    /// <summary>Nearest first (a stable insertion sort: the handful of cells under the tip).</summary>
    private static void SortByDistance(Collider2D[] cells, int count, Vector2 from)
    {
        for (int i = 1; i < count; i++)
        {
            var c = cells[i];
            float d = Vector2.Distance(c.gameObject.position2, from);
            int j = i - 1;
            while (j >= 0 && Vector2.Distance(cells[j].gameObject.position2, from) > d)
            {
                cells[j + 1] = cells[j];
                j--;
            }
            cells[j + 1] = c;
        }
    }

    /// <summary>The free cell the shot takes at <paramref name="tip"/>, the end of a line on <paramref name="onLine"/>; ties go by distance from <paramref name="from"/>.</summary>
    public Square? LandingCell(Ball onLine, Vector2 tip, Vector2 from)
    {
        ShotLanding.WakeCellsAround(onLine.square);
        Square? found = null;
        int nearCount = Physics2D.OverlapCircleNonAlloc(tip, 0.1f, nearCells, Layers.MeshMask);
        SortByDistance(nearCells, nearCount, from);
        for (int ni = 0; ni < nearCount; ni++)
            found = FreeCell(nearCells[ni], found);
        Array.Clear(nearCells, 0, nearCount);
        for (float radius = 0.2f; found is null && radius <= DrawLine.GhostSearchLimit; radius += 0.2f)
        {
            nearCount = Physics2D.OverlapCircleNonAlloc(tip, radius, nearCells, Layers.MeshMask);
            for (int ni = 0; ni < nearCount; ni++)
                if (Vector2.Distance(nearCells[ni].gameObject.position2, tip) <= DrawLine.GhostSearchLimit)
                    found = FreeCell(nearCells[ni], found);
            Array.Clear(nearCells, 0, nearCount);
        }
        return found;
    }

    private static Square? FreeCell(Collider2D collider, Square? busyMesh)
    {
        var sq = collider.gameObject.GetComponent<Square>();
        // A cell of a turned disc that lies beyond the walls is no place a shot can go.
        if (sq is null || sq.Busy is not null || sq.IsLauncherSlot || MathF.Abs(sq.gameObject.position.X) > DrawLine.FieldEdge) return busyMesh;
        return sq;
    }
}
