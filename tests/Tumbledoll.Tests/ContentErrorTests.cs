/*
 * Damages a private copy of the shipped content and checks that simulate stops with the content
 * exit code and a message naming the culprit. The constructor copies the content, a test breaks
 * one file, Simulate runs on the copy, and Dispose deletes it. WallLimitTests is separate: it
 * starts the built program to check the exit code for a run that takes too long.
 */
using System.Text.Json.Nodes;
using Tumbledoll.Engine.Content;

namespace Tumbledoll.Tests;

public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so one test's damage does not reach another.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tumbledoll-content-").FullName;

    public ContentErrorTests()
    {
        var shipped = ContentLibrary.FindContentRoot();
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Edit(string relative, Action<JsonNode> edit)
    {
        var path = Path.Combine(root, relative);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    private (int code, string error) Simulate()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SimulateCommand.Run(new[] { "--content", root, "--json" }, output, error);
        return (code, error.ToString());
    }

    [Fact]
    public void A_catalogue_entry_pointing_at_a_missing_file_ends_simulate_with_the_content_exit_code()
    {
        // The new entry goes to the end of the list. The index 11 expected below therefore holds
        // only while the shipped catalogue lists eleven vehicles, numbered 0 to 10.
        Edit("catalogue.json", c => c["vehicles"]!.AsArray().Add("vehicles/car.json"));
        var (code, error) = Simulate();
        Assert.Equal(Program.ExitBadContent, code);
        Assert.Contains("catalogue.json", error);
        Assert.Contains("$.vehicles[11]", error);
        Assert.Contains("vehicles/car.json", error);
    }

    [Fact]
    public void A_broken_language_pack_has_the_same_exit_code_as_a_broken_level()
    {
        // In UTF-8, 0xC3 must be followed by a byte from 0x80 to 0xBF, and 0x28 is not one. The
        // JSON around it is well formed, so the encoding is the one thing wrong.
        File.WriteAllBytes(Path.Combine(root, "lang", "de.json"), new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' });
        var (code, error) = Simulate();
        Assert.Equal(Program.ExitBadContent, code);
        Assert.Contains("lang/de.json", error);
        Assert.Contains("UTF-8", error);
    }
}

public class WallLimitTests
{
    [Fact]
    public void A_run_past_its_wall_time_limit_ends_with_its_own_exit_code_and_a_message()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "tumbledoll.dll");
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { dll, "simulate", "--wall-limit", "0.01", "--json" }) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        var error = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        // ExitCode can be read only once the process has ended, so a wait that runs out must fail
        // here first.
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(SimulateCommand.ExitTooSlow, p.ExitCode);
        Assert.Contains("wall time", error);
    }
}
