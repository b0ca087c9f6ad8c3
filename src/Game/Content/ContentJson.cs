using System.Text.Json.Serialization;

namespace Emberfist.Content;

/// <summary>
/// The tables' readers, written at build time: the native build has no reflection-based serializer to fall back on.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    // A key written twice would silently keep the last value; the author meant one of them.
    AllowDuplicateProperties = false,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(InformationHero))]
[JsonSerializable(typeof(InformationBoss))]
[JsonSerializable(typeof(InformationBossLevel))]
internal sealed partial class ContentJson : JsonSerializerContext;
