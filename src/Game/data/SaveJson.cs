using System.Text.Json.Serialization;

namespace Vorn;

/// <summary>
/// The serializer's code for every stored record, generated at build time: reading and writing a save needs no
/// reflection, so a natively compiled build handles saves exactly as the JIT build does.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserInfo))]
[JsonSerializable(typeof(SettingsInfo))]
[JsonSerializable(typeof(ItemInfo))]
[JsonSerializable(typeof(AdsInfo))]
[JsonSerializable(typeof(HeroInfo))]
[JsonSerializable(typeof(StageInfo))]
[JsonSerializable(typeof(StatsInfo))]
[JsonSerializable(typeof(AchievementsInfo))]
internal sealed partial class SaveJson : JsonSerializerContext;
