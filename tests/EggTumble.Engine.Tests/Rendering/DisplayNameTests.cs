/*
 * Checks that WindowHost.LocalDisplayNumber gives the digits after a leading colon, dropping a
 * numeric screen part (":1.0" gives "1"), and gives null for the malformed, remote, empty and null
 * names listed.
 */
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

public class DisplayNameTests
{
    [Theory]
    [InlineData(":0", "0")]
    [InlineData(":12", "12")]
    [InlineData(":1.0", "1")]
    [InlineData("localhost:0", null)] // a remote display has no socket here to look for
    [InlineData(":", null)]
    [InlineData(":1.", null)]
    [InlineData(":a", null)]
    [InlineData(":1.x", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ReadsTheNumberOfALocalDisplay(string? display, string? number)
        => Assert.Equal(number, WindowHost.LocalDisplayNumber(display));
}
