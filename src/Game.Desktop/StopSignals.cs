using System.Runtime.InteropServices;

namespace QuillonDrift.Desktop;

/// <summary>
/// SIGTERM (a desktop logging out, a service manager) and SIGINT (Ctrl+C) close the game the
/// way the window's close button does: the frame loop is asked to stop, and the run then saves
/// the player's data, finishes the attempt's replay and exits 0. Only the game's own process
/// installs them (Program), never a test host that calls the runner.
/// </summary>
public static class StopSignals
{
    private static readonly List<PosixSignalRegistration> registrations = new();
    private static volatile bool requested;
    private static Action? onStop;
    private static readonly object gate = new();

    /// <summary>A stop signal has arrived while a run was going.</summary>
    public static bool Requested => requested;

    public static void Install()
    {
        lock (gate)
        {
            if (registrations.Count > 0) return;
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
            {
                try { registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
                catch (PlatformNotSupportedException) { }
            }
        }
    }

    /// <summary>What stops the running host (null: none runs). Called at once when a signal came before.</summary>
    public static void OnStop(Action? stop)
    {
        lock (gate) onStop = stop;
        if (stop is not null && requested) stop();
    }

    private static void Handle(PosixSignalContext context)
    {
        Action? stop;
        lock (gate) stop = onStop;
        // With no game running (the level check, a solver worker, start-up) the signal ends the
        // process as usual; with one, the run ends itself, with its save, instead of abruptly.
        if (stop is null) return;
        context.Cancel = true;
        requested = true;
        stop();
    }
}
