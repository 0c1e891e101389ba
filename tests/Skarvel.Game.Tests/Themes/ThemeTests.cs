/*
 * Drives star pickups and direct theme changes through a headless race and checks what follows:
 * camera colour, backdrop tint, ramp textures, particle effects and cheers. Each test opens its
 * own host first, because the theme manager, the main camera and the silent audio log are reached
 * through statics. Changes that take time are checked by running a number of frames between the
 * action and the assertion. Sound starts are compared with a count read before the action, so
 * earlier starts do not matter.
 */
using Skarvel.Game.Tests.Pickups;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Themes;

[Collection("Game")]
public class ThemeTests
{
    static ThemeManager Themes => ThemeManager.instance!;

    /// <summary>
    /// Compares red, green and blue to the given number of decimal places. Alpha is not compared,
    /// so a change in transparency alone passes.
    /// </summary>
    static void AssertColor(Color expected, Color actual, int places = 3)
    {
        Assert.Equal(expected.R, actual.R, places);
        Assert.Equal(expected.G, actual.G, places);
        Assert.Equal(expected.B, actual.B, places);
    }

    [Fact]
    public void A_race_starts_in_theme_0_with_its_sky_backdrop_ramps_and_effect()
    {
        using var host = PickupBed.Open();
        var table = Themes.themePrefab!;
        // Three is the least that ThreeThemes can slice; a shorter table would make its ranges
        // throw.
        Assert.True(table.Count >= 3);
        Assert.Equal(0, Themes.ThemeNumber);
        AssertColor(table.cameraBgColors[0], Camera.Main!.BackgroundColor);
        AssertColor(table.planeColors[0], Themes.planeRenderer!.Material.GetColor(Material.TintColorProperty));
        Assert.Equal(GameLayers.New, Themes.planeRenderer.GameObject.Layer);
        Assert.NotEmpty(Themes.rampRenderers);
        Assert.All(Themes.rampRenderers, r => Assert.Same(table.rampTextures[0], r.Material.Texture));
        // The expected list is true at index 0 and false elsewhere, so this checks both that the
        // first effect is on and that the others are off.
        Assert.Equal(Themes.envParticles.Select((_, i) => i == 0), Themes.envParticles.Select(e => e!.ActiveSelf));
        Assert.False(Themes.starParticle!.GameObject.ActiveSelf);
        Assert.False(Themes.themeChangeParticle!.ActiveSelf);
    }

    /// <summary>Keeps the first three themes of the scene's table.</summary>
    static void ThreeThemes()
    {
        var table = Themes.themePrefab!;
        table.cameraBgColors = table.cameraBgColors[..3];
        table.planeColors = table.planeColors[..3];
        table.rampTextures = table.rampTextures[..3];
        // The extra effects are switched off before the array is cut. After the cut, Skip(3) would
        // find nothing and an effect left on would stay on.
        foreach (var extra in Themes.envParticles.Skip(3)) extra!.SetActive(false);
        Themes.envParticles = Themes.envParticles[..3];
    }

    /// <summary>
    /// Every second star in the run moves the theme on: stars 2 and 4 blend to themes 1 and 2, and
    /// star 6 takes the number to 3, one past the last index. There the colours and ramps stay on
    /// theme 2 and the burst shows without a cheer. Star 9 breaks the run and returns the number to
    /// 0.
    /// </summary>
    [Fact]
    public void Six_stars_in_a_row_over_three_themes_blend_twice_then_only_burst_and_a_broken_run_resets()
    {
        using var host = PickupBed.Open();
        ThreeThemes();
        var table = Themes.themePrefab!;
        var camera = Camera.Main!;
        var cheers = GameSounds.Cheers;
        // Sums the starts of all the cheers, so a wrong cheer or a doubled one shows in the total.
        // The count kept for one cheer beside it proves which one played.
        int Cheers() => cheers.Sum(c => Audio.Silent!.StartsOf(c));
        int sounds = Cheers();
        int firstCheers = Audio.Silent!.StartsOf(cheers[0]), secondCheers = Audio.Silent.StartsOf(cheers[1]);
        var collect = PickupBed.Collector;

        collect.Collect(PickupBed.Star(1, 501f));
        collect.Collect(PickupBed.Star(2, 502f));
        Assert.Equal(1, Themes.ThemeNumber);
        Assert.True(Themes.themeChangeParticle!.ActiveSelf);
        // the blend eases in: a quarter of the way through its time it has gone 1/64 of the way
        host.Frames(PickupBed.FramesFor(0.125f));
        // The blend lasts 0.5 s and eases by the cube: 0.125 / 0.5 = 1/4, and 1/4 cubed is 1/64.
        var quarter = ColorBlend.Perceptual(table.cameraBgColors[0], table.cameraBgColors[1], 1f / 64f);
        AssertColor(quarter, camera.BackgroundColor, 2); // a linear blend would be a quarter of the way
        // Together with the first wait this makes about 0.525 s, just past the end of both the
        // blend and the burst.
        host.Frames(PickupBed.FramesFor(0.4f));
        AssertColor(table.cameraBgColors[1], camera.BackgroundColor);
        AssertColor(table.planeColors[1], Themes.planeRenderer!.Material.GetColor(Material.TintColorProperty));
        Assert.All(Themes.rampRenderers, r => Assert.Same(table.rampTextures[1], r.Material.Texture));
        Assert.Equal([false, true, false], Themes.envParticles.Select(e => e!.ActiveSelf));
        Assert.False(Themes.themeChangeParticle.ActiveSelf, "the burst shows for half a second");
        Assert.Equal((sounds + 1, 1), (Cheers(), Audio.Silent!.StartsOf(cheers[0]) - firstCheers));

        collect.Collect(PickupBed.Star(3, 503f));
        collect.Collect(PickupBed.Star(4, 504f));
        host.Frames(PickupBed.FramesFor(0.55f));
        AssertColor(table.cameraBgColors[2], camera.BackgroundColor);
        Assert.Equal((sounds + 2, 1), (Cheers(), Audio.Silent!.StartsOf(cheers[1]) - secondCheers));

        collect.Collect(PickupBed.Star(5, 505f));
        collect.Collect(PickupBed.Star(6, 506f));
        Assert.Equal(3, Themes.ThemeNumber);
        Assert.True(Themes.themeChangeParticle.ActiveSelf);
        host.Frames(PickupBed.FramesFor(0.55f));
        AssertColor(table.cameraBgColors[2], camera.BackgroundColor);
        Assert.All(Themes.rampRenderers, r => Assert.Same(table.rampTextures[2], r.Material.Texture));
        Assert.Equal(sounds + 2, Cheers());

        collect.Collect(PickupBed.Star(9, 509f)); // 7 and 8 skipped
        Assert.Equal(0, Themes.ThemeNumber);
        // No frame has run since the star was collected, so the reset must set the colour at once
        // and not blend back.
        AssertColor(table.cameraBgColors[0], camera.BackgroundColor);
        Assert.Equal([true, false, false], Themes.envParticles.Select(e => e!.ActiveSelf));
    }

    [Fact]
    public void A_backdrop_without_a_tint_keeps_its_colour_and_a_change_during_a_crash_is_silent()
    {
        using var host = PickupBed.Open();
        var plain = new Material("plain", new Color(0.3f, 0.4f, 0.5f));
        // This material has no tint property, so neither the change nor the return to normal may
        // add one or touch its plain colour.
        Themes.planeRenderer!.SharedMaterial = plain;
        // Set before the change, since the crash is what must hold back the cheer that a change
        // otherwise starts.
        BikeController.crashed = true;
        int sounds = GameSounds.Cheers.Sum(c => Audio.Silent!.StartsOf(c));
        Themes.ChangeTheme();
        host.Frames(PickupBed.FramesFor(0.6f));
        Themes.ChangeThemeToNormal();
        // Read from the renderer again after both changes, so the check covers whatever material
        // is now shown, even if it is no longer the same object.
        var now = Themes.planeRenderer.Material;
        Assert.False(now.HasProperty(Material.TintColorProperty));
        AssertColor(new Color(0.3f, 0.4f, 0.5f), now.Color);
        Assert.Equal(sounds, GameSounds.Cheers.Sum(c => Audio.Silent!.StartsOf(c)));
    }

    [Fact]
    public void The_star_flash_shows_for_half_a_second()
    {
        using var host = PickupBed.Open();
        PickupBed.Collector.Collect(PickupBed.Star(1));
        Assert.True(Themes.starParticle!.GameObject.ActiveSelf);
        // Stops two frames short of half a second, where the flash must still show. The four
        // frames after that end two past it, which leaves room for rounding at the boundary.
        host.Frames(PickupBed.FramesFor(0.5f) - 2);
        Assert.True(Themes.starParticle.GameObject.ActiveSelf);
        host.Frames(4);
        Assert.False(Themes.starParticle.GameObject.ActiveSelf);
    }
}
