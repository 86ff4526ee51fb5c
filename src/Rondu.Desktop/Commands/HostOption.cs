namespace Rondu.Desktop.Commands;

/// <summary>
/// One command-line option. <see cref="ValueName"/> is null for a flag; otherwise the option takes one value
/// (<c>--name VALUE</c> or <c>--name=VALUE</c>). <see cref="Apply"/> records what the option asks for in the
/// run's settings; it throws <see cref="UsageException"/> for a bad value.
/// </summary>
public sealed record HostOption(string Name, string? ValueName, string Help, Action<HostRun, string?> Apply)
{
    /// <summary>A value name of several words ("SHEET CUE") takes that many values, handed to
    /// <see cref="Apply"/> joined by newlines.</summary>
    public int ValueCount => ValueName is null ? 0 : ValueName.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
}

/// <summary>A command line that cannot be run as given; the message is shown with a pointer to --help.</summary>
public sealed class UsageException(string message) : Exception(message);
