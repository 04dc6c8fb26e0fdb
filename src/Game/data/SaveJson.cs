using System.Text.Json.Serialization;

namespace Vorn;

/// <summary>
/// The serializer's code for every stored record, generated at build time: reading and writing a save needs no
/// reflection, so a natively compiled build handles saves exactly as the JIT build does. A record naming a field
/// twice, or a field no record has (a flipped bit in a name), does not read: either would quietly drop a value.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, AllowDuplicateProperties = false, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(UserInfo))]
[JsonSerializable(typeof(SettingsInfo))]
[JsonSerializable(typeof(ItemInfo))]
[JsonSerializable(typeof(AdsInfo))]
[JsonSerializable(typeof(HeroInfo))]
[JsonSerializable(typeof(StageInfo))]
[JsonSerializable(typeof(StatsInfo))]
[JsonSerializable(typeof(AchievementsInfo))]
internal sealed partial class SaveJson : JsonSerializerContext;
