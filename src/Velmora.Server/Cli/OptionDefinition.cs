namespace Velmora.Server.Cli;

/// <summary>
/// One setting of the standalone server: its flag (null for one read from the environment only), the environment
/// variable that stands in when the flag is not given, whether the flag is a switch (it takes no value), and what
/// its text (null when neither is there) does to the options; <see cref="Apply"/> answers an error message when the
/// text is not one it takes.
/// </summary>
public sealed record OptionDefinition<T>(string? Flag, string? Environment, Func<T, string?, string?> Apply)
{
    public bool IsSwitch { get; init; }

    /// <summary>An environment variable set to empty text counts as not set.</summary>
    public bool EmptyEnvironmentIsUnset { get; init; }

    /// <summary>
    /// Reads every definition's flag (or environment variable) in order into <paramref name="target"/>; the first
    /// error stops it. The command line remembers what was read, for its check of unknown flags afterwards.
    /// </summary>
    public static string? ApplyAll(IEnumerable<OptionDefinition<T>> definitions, CommandLine cl, Func<string, string?> environment, T target)
    {
        foreach (var d in definitions)
        {
            string? text = null;
            if (d.Flag is { } flag && d.IsSwitch && cl.Switch(flag))
            {
                if (cl.Option(flag) != "true")
                {
                    return $"--{flag} takes no value.";
                }
                text = "true";
            }
            else if (d.Flag is { } valued && !d.IsSwitch)
            {
                text = cl.Option(valued);
            }
            if (text is null && d.Environment is { } variable && environment(variable) is { } value
                && (value.Length > 0 || !d.EmptyEnvironmentIsUnset))
            {
                text = value;
            }
            if (d.Apply(target, text) is { } error)
            {
                return error;
            }
        }
        return null;
    }
}
