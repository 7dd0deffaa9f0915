using System.Runtime.InteropServices;

namespace Skyhop.Desktop;

/// <summary>
/// Ctrl+C, Ctrl+\, a polite kill and a closed terminal end the game loop after the current frame, so the store is saved and the
/// summary printed exactly as on a normal end.
/// </summary>
public sealed class ShutdownSignal : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    public ShutdownSignal()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            // The terminal that started the game was closed: end as politely as for a kill.
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
            // Ctrl+\ would end the game on the spot and lose what it has not saved yet.
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal),
        ];
    }

    public bool Requested => _requested;

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations) registration.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
    }
}
