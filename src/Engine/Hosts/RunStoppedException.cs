using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>Thrown by the headless frame loop once <see cref="HeadlessHost.RequestStop"/> was called.</summary>
public sealed class RunStoppedException() : Exception("the run was asked to stop");
