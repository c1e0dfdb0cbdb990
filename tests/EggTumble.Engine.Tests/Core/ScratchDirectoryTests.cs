using System.Diagnostics;

namespace EggTumble.Engine.Tests.Core;

public sealed class ScratchDirectoryTests : IDisposable
{
    private const string Prefix = "eggtumble-scratch-";

    // Above the highest process id Linux hands out (2^22): never a running process.
    private const int EndedProcess = int.MaxValue;

    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    private string Root => t.Root;

    private string Name(string prefix, int pid) => $"{prefix}{pid}-{Guid.NewGuid():N}";

    [Fact]
    public void A_scratch_directory_is_this_users_only_and_names_its_process()
    {
        string dir = ScratchDirectory.Create(Prefix, new[] { Root });
        Assert.Equal(Root, Path.GetDirectoryName(dir));
        Assert.Matches($"^{Prefix}{Environment.ProcessId}-[0-9a-f]{{32}}$", Path.GetFileName(dir));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));

        // A root that takes nothing (a file stands where it should be) passes to the next.
        string blocked = Path.Combine(Root, "blocked");
        File.WriteAllText(blocked, "");
        Assert.Equal(Root, Path.GetDirectoryName(ScratchDirectory.Create(Prefix, new[] { blocked, Root })));
        Assert.Throws<IOException>(() => ScratchDirectory.Create(Prefix, new[] { blocked }));
    }

    [Fact]
    public void Only_real_directories_of_the_prefix_whose_process_has_ended_are_removed_and_links_are_never_followed()
    {
        if (!OperatingSystem.IsLinux()) return;
        string outside = Path.Combine(Root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "not the scratch's");

        string stale = Make(Name(Prefix, EndedProcess));
        File.WriteAllText(Path.Combine(stale, "prefs.json"), "{}");
        File.CreateSymbolicLink(Path.Combine(stale, "link-out"), outside);

        var kept = new[]
        {
            Make(Name(Prefix, Environment.ProcessId)),              // this process: still in use
            Make(Name("eggtumble-other-", EndedProcess)),           // another prefix
            Make(Prefix + Guid.NewGuid().ToString("N")),            // no process in its name
            Make(Name(Prefix, EndedProcess) + "-x"),                 // not a name this makes
        };
        string link = Path.Combine(Root, Name(Prefix, EndedProcess));
        Directory.CreateSymbolicLink(link, outside);
        string file = Path.Combine(Root, Name(Prefix, EndedProcess));
        File.WriteAllText(file, "");

        Assert.Equal(1, ScratchDirectory.RemoveStale(Root, Prefix));

        Assert.False(Directory.Exists(stale));
        Assert.All(kept, d => Assert.True(Directory.Exists(d), d));
        Assert.NotNull(new DirectoryInfo(link).LinkTarget);
        Assert.True(File.Exists(file));
        Assert.Equal("not the scratch's", File.ReadAllText(Path.Combine(outside, "keep.txt")));
        Assert.Equal(0, ScratchDirectory.RemoveStale(Path.Combine(Root, "no such root"), Prefix));

        // Every prefix that begins with the family's, in one look: only the other prefix's stale one goes.
        Assert.Equal(1, ScratchDirectory.RemoveStale(Root, "eggtumble-", anyLabel: true));
        Assert.False(Directory.Exists(kept[1]));
        Assert.All(kept.Where(d => d != kept[1]), d => Assert.True(Directory.Exists(d), d));
    }

    [Fact]
    public void A_stale_directory_of_another_user_is_left_alone()
    {
        // Only root can give a directory to someone else.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return;
        string theirs = Make(Name(Prefix, EndedProcess));
        using (var chown = Process.Start("chown", new[] { "65534", theirs }))
        {
            chown.WaitForExit();
            if (chown.ExitCode != 0) return; // a user namespace without that user
        }

        Assert.Equal(0, ScratchDirectory.RemoveStale(Root, Prefix));
        Assert.True(Directory.Exists(theirs));
    }

    private string Make(string name)
    {
        string dir = Path.Combine(Root, name);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
