/*
 * Checks how a player's profile comes into being and changes through the request API, against one
 * server shared by the class. Each test logs in a player of its own, so the shared state does not
 * mix. A player has no profile until the first accepted write; the tests use error 2001 from the
 * profile read as proof that nothing is stored, and read the profile back to prove that something
 * is.
 */
using Newtonsoft.Json.Linq;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

public class ProfileTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task First_update_creates_a_new_player_profile()
    {
        var player = await Player.LoginAsync(fixture.Client);
        Assert.Equal(2001, (await player.SendAsync(RequestType.USER_GET_PROFILE)).Error);

        // The UserId sent here names someone else on purpose: the stored profile must carry the
        // e-mail of the signed-in player, whatever the body claims.
        var (error, data) = await player.SendAsync(RequestType.USER_SET_PROFILE, new UserRequestData { UserId = "someone@else.com", TutorialStatus = 0, LastPlaySeconds = 0, IsAlreadyRate = false });

        Assert.Equal(0, error);
        var profile = data.ToObject<UserReturnData>()!;
        Assert.Equal(player.Email, profile.UserId);
        Assert.Equal((0, 0L, 0L, 0L), (profile.TovikCoin, profile.HighScore, profile.TotalSkeet, profile.TotalBomb));
        Assert.Equal((ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1), (profile.CurrentWeapon, profile.CurrentCharacter, profile.CurrentCrosshair));
        Assert.Equal(13, profile.ShopDictionary!.Count);
        Assert.Equal([ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1], profile.ShopDictionary.Values.Where(i => i.IsPurchased).Select(i => i.ShopId));
        // Owned and used are separate flags: a new profile owns its three starting items, yet none
        // counts as used until a run is settled with it.
        Assert.DoesNotContain(profile.ShopDictionary.Values, i => i.IsUsed);
        Assert.Equal("Weapon1", ((JObject)data["ShopDictionary"]!).Properties().First().Name);
    }

    [Fact]
    public async Task Updates_apply_only_the_members_present()
    {
        var player = await Player.LoginAsync(fixture.Client);
        await player.SendAsync(RequestType.USER_SET_PROFILE, new UserRequestData { TutorialStatus = 1, LastPlaySeconds = 70 });

        // Sets a single member, so the 1 and 70 stored by the first update must survive beside the
        // new flag.
        await player.SendAsync(RequestType.USER_SET_PROFILE, new UserRequestData { IsAlreadyRate = true });

        var profile = (await player.ProfileAsync()).ToObject<UserReturnData>()!;
        Assert.Equal((1, 70L, true), (profile.TutorialStatus, profile.LastPlaySeconds, profile.IsAlreadyRate));
    }

    [Theory]
    [InlineData("{\"TutorialStatus\":2}")]
    [InlineData("{\"TutorialStatus\":-1}")]
    [InlineData("{\"LastPlaySeconds\":-5}")]
    [InlineData("{\"IsAlreadyRate\":\"yes\"}")]
    public async Task Out_of_range_updates_are_refused_and_change_nothing(string update)
    {
        // The update goes out as raw JSON because a typed request could not hold a value such as
        // "yes" for a flag.
        var player = await Player.LoginAsync(fixture.Client);

        Assert.Equal(1002, (await player.SendAsync(RequestType.USER_SET_PROFILE, JObject.Parse(update))).Error);
        // The player had no profile before, so 2001 here shows that the refused update did not
        // create one either.
        Assert.Equal(2001, (await player.SendAsync(RequestType.USER_GET_PROFILE)).Error);
    }

    [Fact]
    public async Task Finishing_the_tutorial_sets_its_status()
    {
        var player = await Player.LoginAsync(fixture.Client);
        // No profile exists yet at this point, so the call has to create it as well as set the
        // status.
        var (error, data) = await player.SendAsync(RequestType.USER_FINISH_TUTORIAL);

        Assert.Equal(0, error);
        Assert.Equal(1, (int)data["TutorialStatus"]!);
        Assert.Equal(1, (int)(await player.ProfileAsync())["TutorialStatus"]!);
    }
}
