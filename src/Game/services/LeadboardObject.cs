/*
 * Groups the image and labels of one leaderboard row; each reference may be null, so check it
 * before use.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>One row of a leaderboard.</summary>
public sealed class LeadboardObject : Component
{
    internal UIImage? icon;
    internal Label? place, playerName, score;
}
