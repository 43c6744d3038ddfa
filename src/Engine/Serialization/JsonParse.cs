/*
 * Parses text under one strict set of options and rethrows the parser's JsonException, so callers
 * handle one exception family.
 */
using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>Parses JSON text; malformed text and nesting deeper than 64 raise <see cref="ArgumentException"/>.</summary>
internal static class JsonParse
{
    static readonly JsonDocumentOptions options = new()
    {
        MaxDepth = FieldMapper.MaxDepth,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>
    /// The caller must dispose the document, and only after it has finished reading its elements.
    /// </summary>
    public static JsonDocument Document(string json)
    {
        // ArgumentNullException derives from ArgumentException, so handlers for malformed text
        // catch null too.
        ArgumentNullException.ThrowIfNull(json);
        try { return JsonDocument.Parse(json, options); }
        catch (JsonException e) { throw new ArgumentException($"Malformed JSON: {e.Message}", nameof(json), e); }
    }
}
