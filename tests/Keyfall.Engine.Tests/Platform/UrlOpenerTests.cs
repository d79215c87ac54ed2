/*
 * Checks which addresses UrlOpener lets through and how it starts the system's opener. The
 * constructor takes a delegate that receives the finished ProcessStartInfo, so the tests record
 * the command instead of starting a program; what the delegate returns tells whether the launch
 * worked. HeadlessHost gives the same view at world level through OpenedAddresses.
 */
using System.Diagnostics;

namespace Keyfall.Engine.Tests;

public class UrlOpenerTests
{
    /// <summary>
    /// Covers other schemes, relative paths, characters with a meaning in a shell, white space,
    /// mail without a recipient, and empty or null input.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///C:/Windows/System32/calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,hello")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/etc/passwd")]
    [InlineData("docs/privacy.html")]
    [InlineData("../privacy.html")]
    [InlineData("--help")]
    [InlineData("https://example.com/\"; rm -rf ~; echo \"")]
    [InlineData("https://example.com/$(reboot)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/a;reboot")]
    [InlineData("https://example.com/a|sh")]
    [InlineData("https://example.com/a'b")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\nfile:///etc/passwd")]
    [InlineData("mailto:")]
    [InlineData("mailto:?subject=hi")]
    [InlineData("https://")]
    [InlineData("")]
    [InlineData(null)]
    public void AddressesThatAreNotPlainWebOrMailAreRefusedWithoutLaunching(string? address)
    {
        var launched = new List<ProcessStartInfo>();
        var opener = new UrlOpener(command =>
        {
            launched.Add(command);
            // Reports success, so a false from Open can only come from the refusal.
            return true;
        });

        Assert.False(UrlOpener.IsAllowed(address));
        Assert.False(opener.Open(address));
        Assert.Empty(launched);
    }

    /// <summary>
    /// The address is handed over in normalised form: scheme and host in lower case, the path's
    /// case kept, and a slash added to a bare host.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy?lang=ko&from=lobby", "https://example.com/privacy?lang=ko&from=lobby")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/Store", "https://example.com/Store")]
    [InlineData("mailto:support@example.com?subject=Keyfall%20help&body=Device%3A%20ab12", "mailto:support@example.com?subject=Keyfall%20help&body=Device%3A%20ab12")]
    public void WebAndMailAddressesGoToTheSystemOpenerAsOneArgument(string address, string handedOver)
    {
        var launched = new List<ProcessStartInfo>();
        var opener = new UrlOpener(command =>
        {
            launched.Add(command);
            return true;
        });

        Assert.True(opener.Open(address));

        var command = Assert.Single(launched);
        var expected = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, command.FileName);
        Assert.False(command.UseShellExecute);
        // With Arguments empty and a single ArgumentList entry, a character such as & stays part
        // of the address and is not read by a shell.
        Assert.Equal("", command.Arguments);
        Assert.Equal(new[] { handedOver }, command.ArgumentList);
    }

    [Fact]
    public void ARefusalIsLoggedByItsReasonAndAFailedLaunchIsFalse()
    {
        string[] lines;
        using (var log = new LogLines())
        {
            // The launcher would succeed here, so false means refused; on the next line the
            // address is allowed and the launcher fails.
            Assert.False(new UrlOpener(_ => true).Open("javascript:alert(document.cookie)"));
            Assert.False(new UrlOpener(_ => false).Open("https://example.com/"));
            lines = log.Seen;
        }

        Assert.Contains(lines, l => l == "WARN address refused : scheme not allowed : javascript");
        // The log names the scheme alone; the rest of the address must stay out of it.
        Assert.DoesNotContain(lines, l => l.Contains("document.cookie"));
    }

    [Fact]
    public void TheHeadlessHostRecordsWhatTheGameOpenedInsteadOfStartingABrowser()
    {
        var host = new HeadlessHost();

        Assert.True(host.World.Urls.Open("https://example.com/terms"));
        Assert.False(host.World.Urls.Open("file:///etc/passwd"));

        // Only the allowed address is recorded, so the refusal happens before the host's launcher
        // is reached.
        Assert.Equal(new[] { "https://example.com/terms" }, host.OpenedAddresses);
    }
}
