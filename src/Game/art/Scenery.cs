/*
 * Names the painted backgrounds; a value's number also seeds its random details.
 */
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Art;

public enum Scenery { Dusk, Lagoon, Forest, Sunset, Night, Title }
