/*
 * Covers how command-line arguments become options, and what a user sees when they are wrong.
 * CommandLine.Parse gives either a result with a null error, or null with a message in its out
 * parameter, and the first two tests cover one outcome each. The last goes through Program.Run to
 * see such a message reach the error output.
 */
namespace EggTumble.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--size", "big" }, "--size needs WxH")]
    [InlineData(new[] { "--size", "10x10" }, "--size needs WxH")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs PATH@SECONDS")]
    [InlineData(new[] { "--screenshot", "@2" }, "--screenshot needs PATH@SECONDS")]
    [InlineData(new[] { "--quit-after" }, "--quit-after needs a number")]
    [InlineData(new[] { "--quit-after", "-1" }, "--quit-after needs a number")]
    [InlineData(new[] { "--quit-after", "NaN" }, "--quit-after needs a number")]
    [InlineData(new[] { "--screenshot", "a.png@Infinity" }, "--screenshot needs PATH@SECONDS")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a directory")]
    [InlineData(new[] { "--record" }, "--record needs a file")]
    public void MalformedOptionsAreRejected(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void OptionsParseIntoHostOptions()
    {
        var cl = CommandLine.Parse(new[]
        {
            "--headless", "--quit-after", "2.5", "--data-dir", "/tmp/d", "--seed", "-7", "--script", "s.txt",
            "--size", "800x600", "--screenshot", "out/a@b.png@1.25", "--screenshot", "b.png@3", "--content", "c", "--quiet",
            "--record", "rec.txt", "--fixed-frames",
        }, out var error)!;
        Assert.Null(error);
        Assert.True(cl.Headless);
        Assert.True(cl.FixedFrames);
        Assert.Equal(2.5, cl.Host.QuitAfter);
        Assert.Equal("/tmp/d", cl.Host.DataDir);
        Assert.Equal(-7, cl.Host.Seed);
        Assert.Equal("s.txt", cl.Host.ScriptFile);
        Assert.Equal("rec.txt", cl.Host.RecordFile);
        Assert.Equal((800, 600), (cl.Host.Width, cl.Host.Height));
        Assert.Equal(new[] { ("out/a@b.png", 1.25), ("b.png", 3.0) }, cl.Host.Screenshots);
        Assert.Equal("c", cl.Host.ContentRoot);
        Assert.False(cl.Host.EchoLog);
        Assert.False(cl.VerifyLevels);
    }

    [Fact]
    public void UnknownOptionExitsWithUsage()
    {
        var (code, _, err) = Program.Run("--frobnicate");
        // Bad usage exits with 2, apart from the 1 that other tests expect of a start that fails
        // later.
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--frobnicate'", err);
        Assert.Contains("usage: EggTumble", err);
        Assert.Contains("--quit-after SECONDS", err);
    }
}
