using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korvelle.Bench;

/// <summary>
/// The memory benchmark's references (<c>Korvelle.LeanTwin</c>) published with the game's own publish profile for this
/// machine (self-contained, compiled ahead as the profile says), so a published game is measured against references
/// that run the same runtime form: a composite image or tiered JIT changes a process's resident code by tens of MiB.
/// The profile is read as it is, so the references follow any change to it. Needs the SDK and the source tree, from
/// the repository's root.
/// </summary>
public static class PublishedTwin
{
    static readonly string Folder = Path.GetFullPath(Path.Combine("bench", "Korvelle.LeanTwin", "bin", "published"));

    /// <summary>The published program's executable, or null (said on stderr) when publishing failed.</summary>
    public static string? Make()
    {
        var profile = Path.GetFullPath(Path.Combine("src", "Korvelle", "Properties", "PublishProfiles", RuntimeInformation.RuntimeIdentifier + ".pubxml"));
        if (!File.Exists(profile))
        {
            Console.Error.WriteLine($"memory: no publish profile for {RuntimeInformation.RuntimeIdentifier} at {profile} (run from the repository's root)");
            return null;
        }
        Console.WriteLine($"publishing the references with {profile} into {Folder}");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "publish", Path.Combine("bench", "Korvelle.LeanTwin"), $"-p:PublishProfileFullPath={profile}", $"-p:PublishDir={Folder}/" })
            info.ArgumentList.Add(a);
        using var publish = Process.Start(info)!;
        string output = publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode != 0)
        {
            Console.Error.WriteLine($"memory: publishing the references failed with {publish.ExitCode}:\n{output}");
            return null;
        }
        return Path.Combine(Folder, "Korvelle.LeanTwin");
    }
}
