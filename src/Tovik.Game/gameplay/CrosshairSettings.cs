/*
 * Loads a picture for each crosshair row of the shop table, then puts the chosen one, at its row's
 * size, on both hit zones. Init must finish before SetCrosshair is called from elsewhere, because
 * that call only looks up pictures already stored.
 */
using Tovik.Engine;

namespace Tovik;

/// <summary>Gives both crosshairs the picture and size of the equipped crosshair.</summary>
public sealed class CrosshairSettings : Engine.Component
{
    private readonly Dictionary<ShopId, Picture> _spriteDictionary = [];

    public CrosshairDetection LeftCrosshair { get; set; } = null!;

    public CrosshairDetection RightCrosshair { get; set; } = null!;

    public async Task Init()
    {
        // Add throws on an id already stored, so a repeated Init has to start empty.
        _spriteDictionary.Clear();
        foreach (var row in DataStatic.Instance!.StaticShop.dataArray)
        {
            if (row.SHOPTYPE != ShopType.Crosshair)
            {
                continue;
            }
            var picture = await Manager.Instance!.Addressable.LoadAssetAsync<Picture>(row.SHOPID.ToString())
                ?? throw new InvalidDataException($"The crosshair picture '{row.SHOPID}' is not among the assets.");
            _spriteDictionary.Add(row.SHOPID, picture);
        }
        SetCrosshair();
    }

    public void SetCrosshair() => SetCrosshair(DataSelf.Instance!.User!.CurrentCrosshair);

    /// <summary>Shows <paramref name="current"/> (a record's, played again) without equipping it.</summary>
    public void SetCrosshair(ShopId current)
    {
        // Searches rows of every shop type; an id of another type passes here but throws at the
        // picture lookup, before either crosshair changes.
        var size = DataStatic.Instance!.StaticShop.dataArray.First(r => r.SHOPID == current).Size;
        LeftCrosshair.SetCrosshairImage(_spriteDictionary[current], size);
        RightCrosshair.SetCrosshairImage(_spriteDictionary[current], size);
    }
}
