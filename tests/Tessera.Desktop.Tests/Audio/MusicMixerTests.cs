namespace Tessera.Desktop.Tests.Audio;

/// <summary>The music as the stream takes it: pieces fading across, the intense layer following the game, silence before the first bar.</summary>
public sealed class MusicMixerTests
{
    private const int Block = 4096;

    // Mixes the given seconds block by block, the renderer keeping up between blocks as its thread would.
    private static float[] Play(MusicMixer mixer, double seconds, Action<int>? beforeBlock = null)
    {
        var output = new float[(int)(seconds * Synth.SampleRate) / Block * Block];
        for (var at = 0; at < output.Length; at += Block)
        {
            beforeBlock?.Invoke(at);
            while (mixer.RenderAhead()) { }
            mixer.Fill(output.AsSpan(at, Block));
        }
        return output;
    }

    private static double Rms(float[] s, int from, int count) => Math.Sqrt(s.Skip(from).Take(count).Average(x => (double)x * x));

    [Fact]
    public void Before_its_first_bar_the_music_is_silent_and_no_fall_behind_is_counted()
    {
        var mixer = new MusicMixer();
        var block = new float[Block];
        block[0] = 1;
        mixer.Fill(block);
        Assert.All(block, x => Assert.Equal(0f, x));
        Assert.Equal(0, mixer.Underruns);
        Assert.True(mixer.RenderAhead());
        mixer.Fill(block);
        Assert.Contains(block, x => x != 0);
    }

    [Fact]
    public void A_change_of_piece_fades_the_old_one_out_as_the_new_one_comes_in_without_a_step()
    {
        var mixer = new MusicMixer(MusicPiece.Menu);
        Play(mixer, 2);
        Assert.Equal(1f, mixer.GainOf(MusicPiece.Menu));
        var switchAt = 0;
        var output = Play(mixer, 3, at =>
        {
            if (at == Block * 10)
            {
                switchAt = at;
                mixer.Steer(MusicPiece.Endless, 0);
            }
        });
        Assert.Equal(0f, mixer.GainOf(MusicPiece.Menu));
        Assert.Equal(1f, mixer.GainOf(MusicPiece.Endless));
        // No sample jumps further than the music's own largest step before the change.
        var largest = 0.0;
        for (var i = 1; i < switchAt; i++) largest = Math.Max(largest, Math.Abs(output[i] - output[i - 1]));
        for (var i = switchAt; i < output.Length; i++) Assert.True(Math.Abs(output[i] - output[i - 1]) <= largest * 1.5 + 1e-4, $"a step at sample {i}");
        Assert.Equal(0, mixer.Underruns);
    }

    [Fact]
    public void The_intense_layer_follows_the_intensity_in_half_a_second_and_makes_the_music_louder()
    {
        var mixer = new MusicMixer(MusicPiece.Endless);
        var calm = Play(mixer, 4);
        mixer.Steer(MusicPiece.Endless, 1);
        Play(mixer, MusicMixer.IntensitySeconds + 0.1);
        Assert.Equal(1f, mixer.Intensity);
        var intense = Play(mixer, 4);
        Assert.True(Rms(intense, 0, intense.Length) > Rms(calm, 0, calm.Length) * 1.15, "the intense layer is not heard");
        // Out of range asks hold to the range.
        mixer.Steer(MusicPiece.Endless, float.NaN);
        Play(mixer, MusicMixer.IntensitySeconds + 0.1);
        Assert.Equal(0f, mixer.Intensity);
    }
}
