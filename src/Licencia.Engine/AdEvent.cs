/*
 * One entry in AdService's event log; Handle is 0 for initialize and overlay.close.
 */
namespace Licencia.Engine;

public sealed record AdEvent(string Event, string? Unit, int Handle);
