/*
 * Checks what pictures and fonts accept at load. The first tests hand SVG text or raw bytes
 * straight to Picture and FontAsset, then read back the size or key, or the message of the
 * AssetLoadException. The last test goes through a headless host's asset store with the game's own
 * assets folder, so it needs the source tree around the build output.
 */
using System.Numerics;

namespace Tovik.Engine.Tests.Assets;

public sealed class PictureAndFontTests
{
    private const string Ns = "xmlns='http://www.w3.org/2000/svg'";

    /// <summary>
    /// A missing side comes from the viewBox ratio: width 400 with a 200 by 50 box gives 400 × 50 /
    /// 200 = 100. Percentages leave the size to the box, and the box's origin of -10,-10 does not
    /// count towards it.
    /// </summary>
    [Theory]
    [InlineData($"<svg {Ns} width='300' height='100'/>", 300f, 100f)]
    [InlineData($"<svg {Ns} width='300px' height='100px' viewBox='0 0 30 10'/>", 300f, 100f)]
    [InlineData($"<svg {Ns} viewBox='0 0 640 360'/>", 640f, 360f)]
    [InlineData($"<svg {Ns} viewBox='-10,-10,200,50'/>", 200f, 50f)]
    [InlineData($"<svg {Ns} width='400' viewBox='0 0 200 50'/>", 400f, 100f)]
    [InlineData($"<svg {Ns} width='100%' height='100%' viewBox='0 0 64 32'/>", 64f, 32f)]
    [InlineData($"<?xml version='1.0'?><!-- art --><svg {Ns} width='8' height='8'/>", 8f, 8f)]
    public void A_picture_takes_its_natural_size_from_width_and_height_or_the_view_box(string svg, float width, float height)
    {
        Assert.Equal(new Vector2(width, height), new Picture("Art", svg).Size);
    }

    [Theory]
    [InlineData($"<svg {Ns}/>", "neither")]
    [InlineData($"<svg {Ns} viewBox='0 0 0 10'/>", "viewBox")]
    [InlineData("<html/>", "<html>")]
    [InlineData("<svg", "not usable SVG")]
    public void A_picture_without_a_usable_size_fails_at_load_naming_its_key(string svg, string reason)
    {
        var error = Assert.Throws<AssetLoadException>(() => new Picture("Broken", svg));

        Assert.Contains("'Broken'", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last case starts like an accepted font but is refused, because those four bytes alone
    /// are not enough.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 }, true)]
    [InlineData(new byte[] { (byte)'O', (byte)'T', (byte)'T', (byte)'O', 0, 9, 0, 0, 0, 0, 0, 0 }, true)]
    [InlineData(new byte[] { (byte)'<', (byte)'s', (byte)'v', (byte)'g', 0, 9, 0, 0, 0, 0, 0, 0 }, false)]
    [InlineData(new byte[] { 0, 1, 0, 0 }, false)]
    public void A_font_must_carry_a_font_signature(byte[] data, bool accepted)
    {
        if (accepted)
        {
            Assert.Equal("Font_Title", new FontAsset("Font_Title", data).Key);
        }
        else
        {
            Assert.Contains("'Font_Title'", Assert.Throws<AssetLoadException>(() => new FontAsset("Font_Title", data)).Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_shipped_fonts_and_art_load_through_the_asset_store()
    {
        // Five steps up lead from the build output, laid out as bin/configuration/framework, past
        // the test project and tests to the root that holds src.
        var assets = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Tovik.Game", "assets");
        using var host = new HeadlessHost(new HeadlessOptions { AssetsDir = Path.GetFullPath(assets) });
        var fonts = Directory.GetFiles(assets, "*.ttf", SearchOption.AllDirectories).Select(Path.GetFileNameWithoutExtension).ToList();
        var pictures = Directory.GetFiles(assets, "*.svg", SearchOption.AllDirectories).Select(Path.GetFileNameWithoutExtension).ToList();
        var fontLoads = fonts.Select(k => host.Runtime.Assets.LoadAsync<FontAsset>(k!)).ToList();
        var pictureLoads = pictures.Select(k => host.Runtime.Assets.LoadAsync<Picture>(k!)).ToList();

        // Completed fails on a load that is still pending, so this single step has to finish them
        // all.
        host.Step();

        // Assert.All passes on an empty list, so a search that matched nothing would go unnoticed
        // without these two checks.
        Assert.NotEmpty(fonts);
        Assert.NotEmpty(pictures);
        Assert.All(fontLoads, t => Assert.NotNull(EngineTest.Completed(t)));
        Assert.All(pictureLoads, t => Assert.True(EngineTest.Completed(t)!.Width > 0f));
    }
}
