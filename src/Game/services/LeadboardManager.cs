/*
 * Keeps a leaderboard's row objects in one list so that ResetLeadboard can remove them together,
 * and switches the attached image on at each enable.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

public sealed class LeadboardManager : Component
{
    internal Template? playerIconPrefab;
    private List<GameObject> playerIconsList = new();
    internal GameObject? button;

    protected override void OnEnable()
    {
        if (GetComponent<UIImage>() is { } img) img.enabled = true;
    }

    public void ResetLeadboard()
    {
        // The rows are destroyed before the list is cleared, since the loop needs its references.
        foreach (var row in playerIconsList) GameObject.Destroy(row);
        playerIconsList.Clear();
    }
}
