/*
 * Checks how AdvertisingIdSource makes, keeps and withholds its identifier. Ask turns the
 * callback-based Request into a blocking call and also reports the thread that answered. The
 * settings store plays the part of the installation: sources sharing a store give the same
 * identifier, and sources on different stores give different ones.
 */
namespace Keyfall.Engine.Tests.Platform;

public class AdvertisingIdSourceTests
{
    private static (string Id, bool Tracking, string Error, int Thread) Ask(AdvertisingIdSource source)
    {
        using var answered = new ManualResetEventSlim();
        (string, bool, string, int) seen = default;
        source.Request((id, tracking, error) =>
        {
            // Written before Set, so the waiting test thread sees the full tuple once Wait
            // returns.
            seen = (id, tracking, error, Environment.CurrentManagedThreadId);
            answered.Set();
        });
        Assert.True(answered.Wait(TimeSpan.FromSeconds(5)), "no answer");
        return seen;
    }

    [Fact]
    public void AnswersOnAThreadOfItsOwnWithTheSameIdentifierForTheInstallation()
    {
        var store = new MemorySettingsStore();
        var first = Ask(new AdvertisingIdSource(store) { AnswerDelay = TimeSpan.Zero });
        // A second source on the same store must find the saved identifier, not make a new one.
        var again = Ask(new AdvertisingIdSource(store) { AnswerDelay = TimeSpan.Zero });
        var elsewhere = Ask(new AdvertisingIdSource(new MemorySettingsStore()) { AnswerDelay = TimeSpan.Zero });

        Assert.True(Guid.TryParseExact(first.Id, "D", out _));
        Assert.Equal((true, ""), (first.Tracking, first.Error));
        Assert.NotEqual(Environment.CurrentManagedThreadId, first.Thread);
        Assert.Equal(first.Id, again.Id);
        Assert.Equal(first.Id, store.GetString(AdvertisingIdSource.IdentifierKey));
        Assert.NotEqual(first.Id, elsewhere.Id);
    }

    /// <summary>
    /// The last value parses as a Guid but is in upper case; the comparison is case-sensitive, so
    /// handing it back unchanged fails too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an identifier")]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    [InlineData("6F9619FF-8B86-D011-B42D-00CF4FC964FF")]
    public void AStoredValueThatIsNoIdentifierIsReplaced(string stored)
    {
        var store = new MemorySettingsStore();
        store.SetString(AdvertisingIdSource.IdentifierKey, stored);
        var answer = Ask(new AdvertisingIdSource(store) { AnswerDelay = TimeSpan.Zero });
        Assert.NotEqual(stored, answer.Id);
        Assert.True(Guid.TryParseExact(answer.Id, "D", out var id) && id != Guid.Empty);
    }

    /// <summary>
    /// The key is read after the answer to see that no identifier was made and saved along the way.
    /// </summary>
    [Fact]
    public void WithTrackingOffTheAnswerIsTheZeroIdentifierAndNothingIsStored()
    {
        var store = new MemorySettingsStore();
        var answer = Ask(new AdvertisingIdSource(store) { TrackingEnabled = false, AnswerDelay = TimeSpan.Zero });
        Assert.Equal((AdvertisingIdSource.LimitedIdentifier, false), (answer.Id, answer.Tracking));
        Assert.Equal("", store.GetString(AdvertisingIdSource.IdentifierKey));
    }
}
