using System.Text.Json.Serialization;

namespace Vorn;

/// <summary>
/// The serializer's code for the stored records, made at build time: no reflection on first use, so a start
/// needs no warm-up. Fields only, in declaration order, no whitespace, nulls written as null: the form the saves
/// have always had.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(UserInfo))]
[JsonSerializable(typeof(SettingsInfo))]
[JsonSerializable(typeof(ItemInfo))]
[JsonSerializable(typeof(AdsInfo))]
[JsonSerializable(typeof(HeroInfo))]
[JsonSerializable(typeof(StageInfo))]
[JsonSerializable(typeof(SignInfo))]
[JsonSerializable(typeof(ShopGoodsInfo))]
[JsonSerializable(typeof(StatsInfo))]
internal sealed partial class RecordJson : JsonSerializerContext
{
}
