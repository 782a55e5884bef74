/*
 * Pins the JSON form and the small conversions of the protocol's records, using Newtonsoft.Json
 * directly. Some tests serialize a record and compare the exact text, so member order and omitted
 * members count as well as values. Others read JSON and check what is accepted, such as enum names
 * and differing letter case. The rest cover the mapping of error codes to scopes and the way a
 * response carries its code inside the payload.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tovik.Protocol.Tests.records;

public class RecordJsonTests
{
    /// <summary>
    /// Leaves out members that are null; an empty string such as token is still written.
    /// </summary>
    private static readonly JsonSerializerSettings _leaveOutUnset = new() { NullValueHandling = NullValueHandling.Ignore };

    /// <summary>
    /// Neighbouring codes are listed because the scope doesn't follow from the thousands alone:
    /// 2501 and 2507 are Unexpected, while 2502 and 2506 between them are Expected. A code with no
    /// mapping, such as 42, gives Unexpected.
    /// </summary>
    [Theory]
    [InlineData(0, Error.Scope.Success)]
    [InlineData(1002, Error.Scope.System)]
    [InlineData(1901, Error.Scope.System)]
    [InlineData(3001, Error.Scope.System)]
    [InlineData(2001, Error.Scope.Expected)]
    [InlineData(2501, Error.Scope.Unexpected)]
    [InlineData(2502, Error.Scope.Expected)]
    [InlineData(2506, Error.Scope.Expected)]
    [InlineData(2507, Error.Scope.Unexpected)]
    [InlineData(3002, Error.Scope.Expected)]
    [InlineData(9001, Error.Scope.Connection)]
    [InlineData(9999, Error.Scope.Unexpected)]
    [InlineData(42, Error.Scope.Unexpected)]
    public void Codes_map_to_their_scope(int code, Error.Scope scope) => Assert.Equal(scope, Error.GetScope(code));

    [Fact]
    public void Connection_without_data_leaves_unset_members_out()
    {
        var json = JsonConvert.SerializeObject(
            new ConnectionData { req_type = RequestType.UTILITY_GET_TIME, token = "", game_id = "pelloria" }, _leaveOutUnset);
        Assert.Equal("{\"req_type\":\"utility.get_time\",\"token\":\"\",\"game_id\":\"pelloria\"}", json);
    }

    [Fact]
    public void Partial_profile_update_carries_only_what_was_set()
    {
        // No settings are passed, so the record itself has to leave out its unset members. A null
        // written here would no longer mean a partial update.
        Assert.Equal("{\"IsAlreadyRate\":true}", JsonConvert.SerializeObject(new UserRequestData { IsAlreadyRate = true }));
    }

    [Fact]
    public void Requests_carry_item_names_and_the_low_bits_of_a_settlement_id()
    {
        var run = new CalculateRequestData(3, 330, 0, 3, ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1);
        // The constructor turns the enum values into their names, so the request carries text and
        // not numbers.
        Assert.Equal(("Weapon1", "Character1", "Crosshair1"), (run.WeaponUsed, run.CharacterUsed, run.CrosshairUsed));
        Assert.Equal("Crosshair3", new ShopRequestData(ShopId.Crosshair3).ShopId);
        // 4294967298 is 2^32 + 2, so keeping the low 32 bits gives 2 and no overflow exception.
        Assert.Equal(2, new TransactionRequestData(4294967298L).TransactionId);
    }

    /// <summary>
    /// Weapon4 has the number 3, as the numbering begins at 0. The third row also spells the member
    /// name in lower case.
    /// </summary>
    [Theory]
    [InlineData("{\"CurrentWeapon\":3}")]
    [InlineData("{\"CurrentWeapon\":\"Weapon4\"}")]
    [InlineData("{\"currentweapon\":\"Weapon4\"}")]
    public void Enumerations_read_from_number_or_name_and_names_ignore_case(string json) =>
        Assert.Equal(ShopId.Weapon4, JsonConvert.DeserializeObject<ShopReturnData>(json)!.CurrentWeapon);

    [Fact]
    public void Achievement_flag_reads_under_another_letter_case()
    {
        // The JSON says IsClaimed while the field is isClaimed, so this relies on member names
        // matching without regard to case.
        var read = JsonConvert.DeserializeObject<DailyAchievementReturnData>("{\"Achievement\":[{\"AchievementID\":4,\"IsClaimed\":true}]}")!;
        Assert.True(read.Achievement![0].isClaimed);
    }

    [Fact]
    public void Profile_map_keys_are_item_names()
    {
        var profile = new UserReturnData { ShopDictionary = new() { [ShopId.Weapon1] = new ShopData(ShopId.Weapon1) { IsPurchased = true } } };
        var map = JObject.Parse(JsonConvert.SerializeObject(profile))["ShopDictionary"]!;
        // The same item appears in two forms: as its name in the map key and as the number 0 in
        // the ShopId member.
        Assert.Equal("{\"Weapon1\":{\"ShopId\":0,\"IsPurchased\":true,\"IsUsed\":false}}", map.ToString(Formatting.None));
    }

    [Theory]
    [InlineData(null, "{\"Error\":2506}")]
    [InlineData("{\"UserTovikCoin\":5,\"Error\":0}", "{\"UserTovikCoin\":5,\"Error\":2506}")]
    public void Response_puts_its_code_into_the_payload(string? payload, string expected)
    {
        // With a null payload the response creates an object to hold the code. With an existing
        // payload it replaces the Error value in place, here 0 by 2506, and leaves the other
        // members and their order alone.
        var response = new ResponseData(2506, "", payload is null ? JValue.CreateNull() : JToken.Parse(payload));
        Assert.Equal(expected, response.data!.ToString(Formatting.None));
        // The constructor that takes a code alone must also build a payload holding that code.
        Assert.Equal("{\"Error\":1901}", new ResponseData(1901).data!.ToString(Formatting.None));
    }

    [Fact]
    public void Encrypted_answer_reads_its_payload_as_text()
    {
        var read = JsonConvert.DeserializeObject<ResponseEncryptedData>("{\"error\":0,\"message\":\"\",\"data\":\"00:11\"}")!;
        // The payload is a plain string here, unlike the JSON token that ResponseData holds.
        Assert.Equal("00:11", read.data);
    }
}
