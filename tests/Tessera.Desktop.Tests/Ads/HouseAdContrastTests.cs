using Tessera.Desktop.Services.Ads;
using Tessera.Runtime.Rendering;

namespace Tessera.Desktop.Tests.Ads;

public sealed class HouseAdContrastTests
{
    public static TheoryData<int> Ads => new(Enumerable.Range(0, HouseAds.All.Count));

    /// <summary>The "AD" pill and the call to action draw the ad's back colour on its accent; the texts are ink on the back.</summary>
    [Theory]
    [MemberData(nameof(Ads))]
    public void Every_text_of_a_house_ad_reads_on_its_background(int index)
    {
        var ad = HouseAds.At(index);
        Color back = Of(ad.Back), accent = Of(ad.Accent), ink = Color.FromBytes(244, 241, 234);
        Assert.True(Contrast.Ratio(back, accent) >= Contrast.TEXT, $"{ad.Title}: pill {Contrast.Ratio(back, accent):F2}");
        // The pitch line is ink at 170/255 over the back.
        var soft = Color.Lerp(back, ink, 170 / 255f);
        Assert.True(Contrast.Ratio(soft, back) >= Contrast.TEXT, $"{ad.Title}: pitch {Contrast.Ratio(soft, back):F2}");
    }

    private static Color Of(Raylib_cs.Color c) => Color.FromBytes(c.R, c.G, c.B);
}
