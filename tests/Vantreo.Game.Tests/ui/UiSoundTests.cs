/*
 * Checks the interface sounds at two levels: the clips that SoundFXContainer finds by name, and
 * how UiUtilities plays them on two audio sources. A sound goes to the first source when that is
 * free and otherwise to the second, so a later sound can cut off the second source but not the
 * first while it plays.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Ui;

public class UiSoundTests
{
    [Fact]
    public void Every_interface_sound_is_a_real_clip_of_its_own()
    {
        var sounds = SoundFXContainer.LoadDefault();
        // Each clip is reduced to its frame count and 64 samples taken from a third of the way in,
        // rounded to three decimals. Add returns false for a fingerprint already seen, which is
        // how a shared sound is found.
        var fingerprints = new HashSet<string>();
        foreach (var name in SoundFXContainer.SoundNames)
        {
            var clip = sounds.PlayFX(name);
            Assert.NotNull(clip);
            Assert.InRange(clip!.Length, 0.03f, 2f);
            // The root mean square measures loudness over the whole clip, so a silent clip or one
            // with a single click in it does not pass.
            var rms = MathF.Sqrt(clip.Samples.Select(s => s * s).Average());
            Assert.True(rms > 0.05f, $"{name} is too quiet ({rms:0.000})");
            // same length and same opening samples would mean two names share one sound
            Assert.True(fingerprints.Add($"{clip.Frames}:{string.Join(",", clip.Samples.Skip(clip.Frames / 3).Take(64).Select(s => MathF.Round(s, 3)))}"),
                $"{name} sounds like another");
        }
    }

    [Fact]
    public void Sounds_overlap_on_two_sources_and_an_unknown_name_silences_nothing()
    {
        using var w = new UiScene(withGame: false);
        var ui = w.ui;
        ui.PlaySound("Money");
        Assert.Same(ui.GetClip("Money"), ui.FXSource1!.Clip);
        Assert.True(ui.FXSource1.IsPlaying);

        ui.PlaySound("Unlock");
        Assert.Same(ui.GetClip("Unlock"), ui.FXSource2!.Clip);
        Assert.True(ui.FXSource1.IsPlaying && ui.FXSource2.IsPlaying);

        // An unknown name has no clip, and the call must return without touching what either
        // source is playing.
        ui.PlaySound("no such sound");
        Assert.Same(ui.GetClip("Unlock"), ui.FXSource2.Clip);
        Assert.True(ui.FXSource2.IsPlaying);
        Assert.Same(ui.GetClip("Money"), ui.FXSource1.Clip);

        // both busy: the third restarts the second source
        ui.PlaySound("Click");
        Assert.Same(ui.GetClip("Click"), ui.FXSource2.Clip);
        Assert.Same(ui.GetClip("Money"), ui.FXSource1.Clip);

        Assert.Null(ui.GetClip("click")); // names are exact
        Assert.Equal(0f, ui.FXSource1.SpatialBlend);
        Assert.Equal(0.7f, ui.FXSource1.Volume, 3);
    }

    [Fact]
    public void The_first_name_in_the_list_wins()
    {
        var a = AudioClip.Generate("a", 0.1f, t => 0.5f);
        var b = AudioClip.Generate("b", 0.1f, t => -0.5f);
        // Two entries share the name with different clips, so Assert.Same tells which one was
        // found; a null name finds none.
        var list = new SoundFXContainer { soundEFXes = { new SoundEFX { name = "Click", clip = a }, new SoundEFX { name = "Click", clip = b } } };
        Assert.Same(a, list.PlayFX("Click"));
        Assert.Null(list.PlayFX(null));
    }
}
