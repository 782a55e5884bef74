/*
 * Registers a factory for each pairing of the three characters and five weapons; Build makes the
 * skeleton object only when a factory runs. Register has to run before one of these keys is
 * requested.
 */
using Tovik.Engine;
using Tovik.Engine.Animation;

namespace Tovik;

/// <summary>The fifteen shooters, one template per character and weapon, under keys such as "Character1+Weapon3".</summary>
public static class ShooterTemplates
{
    public static readonly ShopId[] Characters = [ShopId.Character1, ShopId.Character2, ShopId.Character3];

    public static readonly ShopId[] Weapons = [ShopId.Weapon1, ShopId.Weapon2, ShopId.Weapon3, ShopId.Weapon4, ShopId.Weapon5];

    public static void Register()
    {
        foreach (var character in Characters)
        {
            foreach (var weapon in Weapons)
            {
                // Lookups must form the key through the same KeyOf call.
                var key = CharacterController.KeyOf(character, weapon);
                // Each closure keeps its own key, character and weapon, as foreach variables are
                // fresh per pass.
                Templates.Register(key, () => Build(key, character, weapon));
            }
        }
    }

    private static SceneObject Build(string key, ShopId character, ShopId weapon)
    {
        var root = new SceneObject(key);
        var animation = root.AddComponent<SkeletonAnimation>();
        animation.SortingOrder = 300;
        animation.Skeleton = GameplayRigs.Shooter(character, weapon);
        return root;
    }
}
