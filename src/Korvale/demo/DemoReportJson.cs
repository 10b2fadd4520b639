using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvale.Demo;

/// <summary>The demo report's JSON form, generated at build time (no reflection, so it serves
/// the ahead-of-time compiled release as well): camel-case keys, indented, nulls left out.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(DemoReport))]
public sealed partial class DemoReportJson : JsonSerializerContext;
