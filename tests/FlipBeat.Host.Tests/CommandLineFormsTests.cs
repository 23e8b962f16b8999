/*
 * Pins down how the host's command line is parsed: accepted spellings, refused values and
 * switches. Parse returns the options with a null error, or null options with a message, and the
 * tests check both sides of that contract.
 */
using FlipBeat.Host.Options;

namespace FlipBeat.Host.Tests;

public class CommandLineFormsTests
{
    /// <summary>
    /// The rows give the same result in each spelling. The path /tmp/a=b shows that only the first
    /// equals sign separates option from value, and -4 shows that a value may begin with a dash.
    /// </summary>
    [Theory]
    [InlineData("--frames=120", "--data-dir=/tmp/a=b", "--scene=Neon Drive", "--seed=-4")]
    [InlineData("--frames", "120", "--data-dir", "/tmp/a=b", "--scene", "Neon Drive", "--seed", "-4")]
    [InlineData("--frames=120", "--data-dir", "/tmp/a=b", "--scene=Neon Drive", "--seed", "-4")]
    public void Values_may_follow_the_option_or_an_equals_sign(params string[] args)
    {
        var o = HostOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((120L, "/tmp/a=b", "Neon Drive", -4), (o!.Frames, o.DataDir, o.Scene, o.Seed));
    }

    /// <summary>
    /// A value of spaces counts as empty. An unknown option is named without its value, so --fly=1
    /// is reported as '--fly'. Only the start of the message is compared, so text may follow it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "  " }, "--data-dir needs a value")]
    [InlineData(new[] { "--screenshot=" }, "--screenshot needs a value")]
    [InlineData(new[] { "--record-chart", "" }, "--record-chart needs a value")]
    [InlineData(new[] { "--scene=" }, "--scene needs a value")]
    [InlineData(new[] { "--frames=" }, "--frames needs a value")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--version=2" }, "--version takes no value")]
    [InlineData(new[] { "--fly=1" }, "unknown option '--fly'")]
    public void Empty_values_and_values_for_switches_are_refused(string[] args, string message)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void Version_is_a_switch_of_its_own()
    {
        Assert.True(HostOptions.Parse(["--version"], out _)!.Version);
        Assert.False(HostOptions.Parse(["--headless"], out _)!.Version);
    }
}
