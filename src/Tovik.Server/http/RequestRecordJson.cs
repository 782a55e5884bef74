using System.Text.Json.Serialization;

namespace Tovik.Server.Http;

/// <summary>The request records' readers, made at build time: public fields, names in any case, numbers only as numbers.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true, MaxDepth = 32)]
[JsonSerializable(typeof(TokenRequestData))]
[JsonSerializable(typeof(UserRequestData))]
[JsonSerializable(typeof(CalculateRequestData))]
[JsonSerializable(typeof(TransactionRequestData))]
[JsonSerializable(typeof(RedeemAchievementRequestData))]
[JsonSerializable(typeof(ShopRequestData))]
[JsonSerializable(typeof(OfflineEntry))]
[JsonSerializable(typeof(UploadReplayRequestData))]
public sealed partial class RequestRecordJson : JsonSerializerContext;
