/*
 * Converts payload records to JSON and back through source-generated metadata. ToJson, ToJsonUtf8
 * and TryParse all fetch it with Info, so a new record type needs its own JsonSerializable line on
 * WireJsonContext first. On reading, unknown keys are skipped, but a number in quotes does not fit
 * a numeric field and makes the whole text yield null.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Rondu;

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false,
    NumberHandling = JsonNumberHandling.Strict, UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(API_UserSendData))]
[JsonSerializable(typeof(API_MusicReadySendData))]
[JsonSerializable(typeof(API_MusicResultSendData))]
[JsonSerializable(typeof(API_RankingSendData))]
[JsonSerializable(typeof(API_StatusRecvData))]
[JsonSerializable(typeof(API_UserRecvData))]
[JsonSerializable(typeof(API_MusicReadyRecvData))]
[JsonSerializable(typeof(API_MusicResultRecvData))]
[JsonSerializable(typeof(API_RankingRecvData))]
[JsonSerializable(typeof(API_Error))]
internal sealed partial class WireJsonContext : JsonSerializerContext;

/// <summary>Compact JSON of the payload records, keys in field order; reading never throws.</summary>
public static class WireJson
{
    public static string ToJson<T>(T record) where T : class =>
        JsonSerializer.Serialize(record, Info<T>());

    public static byte[] ToJsonUtf8<T>(T record) where T : class =>
        JsonSerializer.SerializeToUtf8Bytes(record, Info<T>());

    /// <summary>The record in the text, or null when the text is not a JSON object of that record.</summary>
    public static T? TryParse<T>(string? json) where T : class
    {
        // The text "null" gets past this test, yet also gives null, from Deserialize.
        if (string.IsNullOrWhiteSpace(json)) return null;
        // Info runs inside the try, so a type without metadata reads as null here, while the two
        // writing methods let its InvalidOperationException out.
        try { return JsonSerializer.Deserialize(json, Info<T>()); }
        catch (JsonException) { return null; }
        catch (NotSupportedException) { return null; }
        catch (InvalidOperationException) { return null; }
    }

    private static JsonTypeInfo<T> Info<T>() =>
        (JsonTypeInfo<T>)(WireJsonContext.Default.GetTypeInfo(typeof(T))
            ?? throw new InvalidOperationException($"{typeof(T).Name} is not a payload record"));
}
