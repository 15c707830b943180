/*
 * Checks which addresses the game hands to the platform for rating, feedback and web pages, and
 * that liking the game is remembered. The in-memory opener notes each address in a list, so a test
 * can compare both the returned result and what was really opened. ExternalLinks keeps its
 * addresses in static state, which is why the class saves them on construction and puts them back
 * in Dispose.
 */
namespace Tessera.Game.Tests.Rating;

[Collection("World")]
public sealed class RatingManagerTests : WorldTest
{
    /// <summary>
    /// Read from PlatformServices at each use, so it follows the opener of the current world.
    /// </summary>
    private static InMemoryUrlOpener Opener => (InMemoryUrlOpener)PlatformServices.UrlOpener;
    private readonly string _store = ExternalLinks.StoreAddress;
    private readonly string _privacy = ExternalLinks.PrivacyAddress;

    [Fact]
    public void Liking_the_game_is_stored_across_a_restart_and_the_prompt_never_opens_by_itself()
    {
        var rating = new GameObject("Rating").AddComponent<RatingManager>();
        Assert.True(rating.Initialized().Result);
        // Asking again returns the same task; a second call does not start the set-up anew.
        Assert.Same(rating.Initialized(), rating.Initialize());
        Assert.False(rating.CanShow());
        rating.DoRateGame();

        // Closing the world and making another stands for the restart, so the flag read below must
        // come from the store and not from memory.
        World.Dispose();
        using var next = new World();
        Assert.True(DataManager.Instance.GetBool(DataKey.did_like_game, false));
    }

    /// <summary>
    /// The app id is appended to the address as it stands, so the address must end in a slash or an
    /// open query value. Schemes other than http and https give false and open nothing.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app/", "https://store.example/app/io.tessera.blocks")]
    [InlineData("http://store.example/?id=", "http://store.example/?id=io.tessera.blocks")]
    [InlineData("javascript:alert(1)//", null)]
    [InlineData("file:///etc/", null)]
    [InlineData("market://details?id=", null)]
    public void The_store_page_opens_only_as_a_web_address(string storeAddress, string? opened)
    {
        ExternalLinks.StoreAddress = storeAddress;
        var rating = new GameObject("Rating").AddComponent<RatingManager>();
        Assert.Equal(opened != null, rating.GoToRatePage());
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, Opener.Opened);
    }

    /// <summary>
    /// An empty subject becomes "Feedback", and a space is escaped as %20. The refused rows add
    /// header fields, a display name or a second @, or have an empty or dotless domain.
    /// </summary>
    [Theory]
    [InlineData("feedback@example.com", "Tessera feedback", "mailto:feedback@example.com?subject=Tessera%20feedback")]
    [InlineData("a.b+c@mail.example.org", "", "mailto:a.b+c@mail.example.org?subject=Feedback")]
    [InlineData("feedback@example.com?cc=all@example.com", "x", null)]
    [InlineData("feedback@example.com&body=hi", "x", null)]
    [InlineData("Name <feedback@example.com>", "x", null)]
    [InlineData("a@b@example.com", "x", null)]
    [InlineData("feedback@example..com", "x", null)]
    [InlineData("feedback@localhost", "x", null)]
    [InlineData("", "x", null)]
    public void The_feedback_mail_goes_only_to_a_plain_address(string email, string subject, string? expected)
    {
        Assert.Equal(expected, ExternalLinks.FeedbackMailto(email, subject));
        Assert.Equal(expected != null, ExternalLinks.SendFeedback(email, subject));
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Opener.Opened);
    }

    [Theory]
    [InlineData("https://tessera.example/privacy", true)]
    [InlineData("mailto:x@example.com", false)]
    [InlineData("ftp://tessera.example/privacy", false)]
    [InlineData("https://", false)]
    [InlineData(" https://tessera.example/privacy", false)]
    public void Privacy_and_store_pages_are_web_addresses_only(string url, bool opens) =>
        Assert.Equal(opens, ExternalLinks.OpenWebPage(url));

    public override void Dispose()
    {
        ExternalLinks.StoreAddress = _store;
        ExternalLinks.PrivacyAddress = _privacy;
        base.Dispose();
    }
}
