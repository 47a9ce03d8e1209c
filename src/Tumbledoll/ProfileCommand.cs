/*
 * Parses the arguments, opens the stored profile and prints a report on it as text or JSON. Run
 * refuses bad arguments, a missing file and an unreadable one in that order, each with a message
 * on the error writer and Program.ExitBadArguments. Only a successful run writes to the output
 * writer, and it returns 0.
 */
using System.Text.Json;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Game.Scenes;

namespace Tumbledoll;

/// <summary>`tumbledoll profile [--profile PATH] [--json]`: prints what a stored profile holds.</summary>
public static class ProfileCommand
{
    public const string Usage = "usage: tumbledoll profile [--profile PATH] [--json]";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? path = null;
        bool json = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--json": json = true; break;
                // A following word that starts with "--" is not taken as the path, so "--profile
                // --json" falls to the default case and is reported as a missing value.
                case "--profile" when i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal):
                    path = args[++i];
                    break;
                default:
                    error.WriteLine(args[i] == "--profile" ? "tumbledoll profile: option '--profile' needs a value" : $"tumbledoll profile: unknown argument '{args[i]}'");
                    error.WriteLine(Usage);
                    return Program.ExitBadArguments;
            }
        }
        path ??= SettingsStore.DefaultPath;
        // Reading must not leave a new empty profile behind.
        if (!File.Exists(path))
        {
            error.WriteLine($"tumbledoll profile: no profile at '{path}'");
            return Program.ExitBadArguments;
        }
        var setup = GameSetup.FromContentRoot(null, error.WriteLine);
        // The callback drops its messages; a failed read is reported below from store.Problem
        // instead.
        using var store = SettingsStore.Open(path, _ => { });
        // A file that could not be read at all would print as a fresh profile: say so instead.
        if (store.IsFallback && store.SaveProblemKind is not (StoreProblem.ReadOnly or StoreProblem.CannotWrite or StoreProblem.DiskFull))
        {
            error.WriteLine($"tumbledoll profile: cannot read '{path}': {store.Problem}");
            return Program.ExitBadArguments;
        }
        var report = ProfileReport.Read(setup, store);
        output.Write(json ? JsonSerializer.Serialize(report, Json) + Environment.NewLine : report.ToText());
        return 0;
    }
}
