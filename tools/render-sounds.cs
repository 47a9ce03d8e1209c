#!/usr/bin/env -S dotnet run
#:project ../src/Tumbledoll.Game/Tumbledoll.Game.csproj
// Writes every built-in sound as a WAV file for listening, and prints how long making them took.
// Usage: dotnet run tools/render-sounds.cs [output folder]   (default: out/sounds, not committed)
using System.Diagnostics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Game.Common;

var folder = args.Length > 0 ? args[0] : Path.Combine("out", "sounds");
Directory.CreateDirectory(folder);

var watch = Stopwatch.StartNew();
var clips = GameSounds.Names.Select(GameSounds.Make).ToList();
watch.Stop();
Console.WriteLine($"made {clips.Count} clips in {watch.Elapsed.TotalMilliseconds:0} ms (first run includes JIT)");

watch.Restart();
clips = GameSounds.Names.Select(GameSounds.Make).ToList();
Console.WriteLine($"made them again in {watch.Elapsed.TotalMilliseconds:0} ms");
foreach (var name in GameSounds.Names)
{
    watch.Restart();
    GameSounds.Make(name);
    Console.WriteLine($"  {name,-10} {watch.Elapsed.TotalMilliseconds,6:0.0} ms");
}

foreach (var clip in clips)
{
    var path = Path.Combine(folder, clip.Name + ".wav");
    File.WriteAllBytes(path, WavFile.Encode(clip));
    Console.WriteLine($"{path}  {clip.Length:0.000} s{(clip.Loopable ? "  loop" : "")}");
}
