/*
 * Builds one ServerOptions by writing each source onto the same object in turn, so a later value
 * overwrites an earlier one. Keys from the file and the environment go through ApplyKey, while
 * command-line arguments are looked up in ServerSettings and applied inside the loop. A setting's
 * Apply throws SettingException for a bad value, and Parse turns that into a ServerStart with an
 * error. Keys of the web host are collected in HostSettings or, from the file, left alone.
 */
using System.Collections;

namespace LaneSiege.Server.Settings;

/// <summary>
/// Reads the server's settings from appsettings.json, then the environment, then the command line (each
/// later one wins). An unknown or malformed command-line option is an error; an unknown key in the other
/// two is a warning, since a file or an environment is often shared with other programs.
/// </summary>
public static class ServerCommandLine
{
    /// <summary>Parses the process's own command line, environment and appsettings.json.</summary>
    public static ServerStart Parse(string[] args) =>
        Parse(args, ServerEnvironment(), Path.Combine(AppContext.BaseDirectory, "appsettings.json"));

    /// <summary>Parses <paramref name="args"/> over the given environment variables and settings file (null: none).</summary>
    public static ServerStart Parse(string[] args, IEnumerable<KeyValuePair<string, string>> environment, string? settingsFile)
    {
        var options = new ServerOptions();
        var warnings = new List<string>();
        try
        {
            if (settingsFile is not null && File.Exists(settingsFile))
            {
                // The web host reads its own sections from this file itself.
                var file = new ConfigurationBuilder().AddJsonFile(settingsFile, optional: true).Build();
                foreach (var (key, value) in file.AsEnumerable())
                {
                    // Parent sections such as "Smtp" are enumerated with a null value; only leaves
                    // such as "Smtp:Host" carry text.
                    if (value is not null && !ServerSettings.IsHostKey(key))
                    {
                        ApplyKey(options, key, value, Path.GetFileName(settingsFile), warnings);
                    }
                }
            }
            foreach (var (name, value) in environment)
            {
                // The prefix is cut by length without a check, so callers must pass only names
                // that carry it. LANESIEGE_SMTP__HOST becomes SMTP:HOST, which ByKey matches
                // without case.
                var key = name[ServerSettings.EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal);
                if (ServerSettings.IsHostKey(key))
                {
                    options.HostSettings[key] = value;
                }
                else
                {
                    ApplyKey(options, key, value, "environment variable " + name, warnings);
                }
            }
            for (var i = 0; i < args.Length; i++)
            {
                var arg = args[i];
                if (arg is "--help" or "-h" or "-?")
                {
                    // Ends parsing at once: later arguments are not looked at, but an error in the
                    // file, the environment or an earlier argument is reported first.
                    return new ServerStart(null, true, null);
                }
                if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                {
                    return Fail($"unexpected argument '{arg}'");
                }
                var name = arg;
                string? value = null;
                var eq = arg.IndexOf('=', StringComparison.Ordinal);
                // Splits at the first '=' only, so "--postgres=Host=db" keeps "Host=db" as its
                // value. "--redis=" gives an empty value, not null, and so does not take the next
                // argument.
                if (eq > 0)
                {
                    name = arg[..eq];
                    value = arg[(eq + 1)..];
                }
                var key = name[2..];
                // The configuration key works as a switch too: "--Smtp:Host" finds the same
                // setting as "--smtp-host".
                var setting = ServerSettings.BySwitch(name) ?? ServerSettings.ByKey(key);
                var isHost = setting is null && ServerSettings.IsHostKey(key);
                if (setting is null && !isHost)
                {
                    var near = Nearest(name);
                    return Fail($"unknown option {name}" + (near is null ? "" : $" (did you mean {near}?)"));
                }
                if (value is null)
                {
                    // A following "--" argument counts as the next option, not as a value; a value
                    // that starts that way has to be given with '='. "-5" is taken and left to the
                    // setting's own check.
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        return Fail($"{name} needs a value" + (setting is null ? "" : $" ({setting.ValueName})"));
                    }
                    value = args[++i];
                }
                if (setting is not null)
                {
                    setting.Apply(options, value);
                }
                else
                {
                    options.HostSettings[key] = value;
                }
            }
        }
        catch (SettingException e)
        {
            return Fail(e.Message);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            // Malformed JSON in the settings file ends here.
            return Fail($"{Path.GetFileName(settingsFile)} cannot be read: {e.Message}");
        }
        options.StartWarnings = warnings;
        return new ServerStart(options, false, null) { Warnings = warnings };
    }

    private static ServerStart Fail(string error) => new(null, false, error);

    /// <summary>
    /// Unlike the command line, an unknown key only adds a warning. A bad value is still fatal, and
    /// is rethrown with its source in front because the inner message names just the switch.
    /// </summary>
    private static void ApplyKey(ServerOptions options, string key, string value, string source, List<string> warnings)
    {
        if (ServerSettings.ByKey(key) is { } setting)
        {
            try
            {
                setting.Apply(options, value);
            }
            catch (SettingException e)
            {
                throw new SettingException($"{source}: {e.Message}");
            }
        }
        else
        {
            warnings.Add($"{source}: unknown setting '{key}' is ignored");
        }
    }

    private static IEnumerable<KeyValuePair<string, string>> ServerEnvironment()
    {
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            // The length test drops a variable named exactly like the prefix, which would leave an
            // empty key.
            if (e.Key is string name && e.Value is string value
                && name.StartsWith(ServerSettings.EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)
                && name.Length > ServerSettings.EnvironmentPrefix.Length)
            {
                yield return new(name, value);
            }
        }
    }

    /// <summary>The known switch closest to a misspelt one, when it is close enough to be meant.</summary>
    private static string? Nearest(string name)
    {
        // Only the typed name is lowered, so this relies on the table's switches being lower case.
        // On a tie the earlier table entry wins.
        var best = ServerSettings.All
            .Select(s => (s.Switch, Distance: Distance(name.ToLowerInvariant(), s.Switch)))
            .MinBy(x => x.Distance);
        // Two edits are allowed up to 11 characters, dashes included, and a quarter of the length
        // from 12 on: "--url" is 1 from "--urls" and gets the hint.
        return best.Distance <= Math.Max(2, name.Length / 4) ? best.Switch : null;
    }

    private static int Distance(string a, string b)
    {
        // Edit distance kept in a single row: after round i, row[j] is the number of edits between
        // the first i characters of a and the first j of b.
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            row[j] = j;
        }
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                // The old row[j] is the diagonal of the next column, so it must be saved before it
                // is overwritten.
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
