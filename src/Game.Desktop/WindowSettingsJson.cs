using System.Text.Json.Serialization;

namespace Vorn.Desktop;

/// <summary>window.json's serializer code, generated at build time (no reflection at run time).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowSettings))]
internal sealed partial class WindowSettingsJson : JsonSerializerContext;
