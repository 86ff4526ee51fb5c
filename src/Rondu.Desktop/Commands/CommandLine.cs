/*
 * Parse matches each argument to an option and calls its Apply, which checks the value and records
 * it in the HostRun that is returned. Usage formats the same option list as help text. Both fall
 * back to CommandRegistry.Options, and bad input surfaces as UsageException.
 */
using System.Text;

namespace Rondu.Desktop.Commands;

/// <summary>Reads the command line against the registered options.</summary>
public static class CommandLine
{
    /// <summary>
    /// Options are applied at once, left to right, so when one that sets a single value is
    /// repeated, the last wins.
    /// </summary>
    public static HostRun Parse(IReadOnlyList<string> args, IReadOnlyList<HostOption>? options = null)
    {
        options ??= CommandRegistry.Options;
        var run = new HostRun();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var name = arg;
            var eq = arg.IndexOf('=');
            // The first "=" splits, so "--font=a=b" has the value "a=b". Requiring a position
            // above 2 keeps "--=x" whole, to be reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            // Names match exactly, and a bare word that is no option's value fails here too.
            var option = options.FirstOrDefault(o => o.Name == name)
                         ?? throw new UsageException($"unknown option '{arg}'");
            string? value = null;
            if (option.ValueName is not null)
            {
                // An inline text is the whole value even for an option that wants two, so Apply
                // must check the parts itself.
                if (inlineValue is not null) value = inlineValue;
                else if (i + option.ValueCount < args.Count)
                {
                    // Values are taken as they stand, even if they begin with "--". The newline
                    // lets an option with several values split them again.
                    value = string.Join('\n', args.Skip(i + 1).Take(option.ValueCount));
                    i += option.ValueCount;
                }
                else throw new UsageException($"{option.Name} needs {(option.ValueCount == 1 ? "a value" : $"{option.ValueCount} values")} ({option.ValueName})");
            }
            else if (inlineValue is not null)
            {
                throw new UsageException($"{option.Name} takes no value");
            }
            option.Apply(run, value);
        }
        return run;
    }

    public static string Usage(IReadOnlyList<HostOption>? options = null)
    {
        options ??= CommandRegistry.Options;
        var sb = new StringBuilder();
        sb.AppendLine("Rondu Drum");
        sb.AppendLine();
        sb.AppendLine("Usage: Rondu.Desktop [options]");
        sb.AppendLine();
        // The widest left column sets the padding: "--frames N" counts 8 + 1 + 1 = 10. Max needs
        // at least one option in the list.
        var width = options.Max(o => o.Name.Length + (o.ValueName is null ? 0 : o.ValueName.Length + 1));
        foreach (var o in options)
        {
            var left = o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";
            sb.Append("  ").Append(left.PadRight(width + 2)).AppendLine(o.Help);
        }
        sb.AppendLine();
        sb.AppendLine("Keys: F/J drum face, D/K drum rim, Escape back, F11 fullscreen; the mouse acts as a finger.");
        sb.AppendLine("Exit codes: 0 done, 1 error, 2 no display (use --headless), 64 bad command line, 73 data directory unusable.");
        return sb.ToString();
    }
}
