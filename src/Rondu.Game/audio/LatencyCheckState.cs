/*
 * Progress of the latency check; None is also the answer without an audio manager.
 */
namespace Lumo;

public enum LatencyCheckState
{
    None = 0,
    Checking = 1,
    ResultOk = 2,
    ResultError = 3,
}
