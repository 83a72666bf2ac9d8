/*
 * Turns the deployment's JSON file into a DeploymentSettings, keeping whatever is usable and
 * describing the rest in messages. Load fetches the bytes through BoundedFile, decodes them and
 * hands the text to Parse, which also accepts text directly. A problem with the file as a whole
 * ends in Failed, giving the defaults plus one message. Otherwise a Reader, made for that one
 * parse, walks the object tree, starts from the defaults and replaces a value when its key passes
 * its check. The Reader collects its complaints in Messages, and Parse copies them into the result
 * at the end.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kestrune.Engine.Services;

/// <summary>
/// Reads settings.json:
/// {"storePage": url, "analytics": {"endpoint": url or host, "trackingId": "UA-n-n"},
///  "adverts": {"interstitialAppId", "interstitialUnitId", "androidGameId", "appleGameId", "placement": text, "testMode": bool}}.
/// </summary>
internal static partial class DeploymentSettingsReader
{
    /// <summary>
    /// The limit is inclusive: a file of exactly 1,048,576 bytes is read, and one byte more gives
    /// TooLarge.
    /// </summary>
    private const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Without these two options a comment or a trailing comma would raise JsonException, and Parse
    /// would then drop the whole file, not just the line concerned.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        // The file is edited by hand.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Problems with the file come back as messages, not exceptions, as long as they surface as
    /// IOException or UnauthorizedAccessException; other exception types pass through to the
    /// caller.
    /// </summary>
    public static DeploymentSettings Load(string path)
    {
        string text;
        try
        {
            // Outcome.Read has no case, so a successful read falls out of the switch to the
            // decoding below it.
            switch (BoundedFile.TryRead(path, MaxFileBytes, out var content))
            {
                case BoundedFile.Outcome.Missing:
                    return DeploymentSettings.Default;
                // TryRead reports directories and special files alike as NotRegular, so the path
                // is tested again to word the message. This guarded case has to stay above the
                // plain one, which would otherwise take both.
                case BoundedFile.Outcome.NotRegular when Directory.Exists(path):
                    return Failed($"{path} is a directory, not a settings file; using the defaults.");
                case BoundedFile.Outcome.NotRegular:
                    return Failed($"{path} is not a regular file; using the defaults.");
                case BoundedFile.Outcome.TooLarge:
                    return Failed($"{path}: the file is larger than {MaxFileBytes} bytes; using the defaults.");
            }
            text = DecodeUtf8(content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed($"{path}: cannot be read ({e.Message}); using the defaults.");
        }
        return Parse(text, path);
    }

    // As File.ReadAllText reads: a byte order mark is dropped, bad bytes become replacement characters.
    private static string DecodeUtf8(byte[] content)
    {
        var span = content.AsSpan();
        // The mark is the three bytes EF BB BF. Neither GetString nor the JSON parser removes it,
        // so if it stayed, a valid file saved with a mark would be rejected as invalid JSON.
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }
        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Does not throw for malformed JSON. Empty text is malformed too, so an empty file yields the
    /// defaults with a message, while {} yields the defaults with none.
    /// </summary>
    public static DeploymentSettings Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            return Failed($"{source}: not valid JSON ({e.Message}); using the defaults.");
        }
        // The elements are views into the document and become unusable once it is disposed, so
        // everything kept must be extracted inside this block; GetString returns separate strings
        // that outlive it.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return Failed($"{source}: the top level must be an object; using the defaults.");
            }
            var reader = new Reader(source);
            var settings = reader.ReadRoot(root);
            // Messages is attached last because it fills up while ReadRoot runs.
            return reader.Messages.Count == 0 ? settings : settings with { Messages = reader.Messages };
        }
    }

    /// <summary>
    /// The with expression copies the record, so the shared Default instance never picks up a
    /// message.
    /// </summary>
    private static DeploymentSettings Failed(string message) => DeploymentSettings.Default with { Messages = [message] };

    // \A and \z: $ would also match before a final newline.
    [GeneratedRegex(@"\AUA-[0-9]+-[0-9]+\z", RegexOptions.CultureInvariant)]
    private static partial Regex TrackingIdPattern();

    /// <summary>
    /// [0-9] is used where \d would also accept digits of other scripts. The + makes empty text
    /// fail.
    /// </summary>
    [GeneratedRegex(@"\A[0-9]+\z", RegexOptions.CultureInvariant)]
    private static partial Regex DigitsPattern();

    /// <summary>
    /// Holds the state of one parse. The value readers return null after reporting a problem, and
    /// callers then leave the setting as it was; ReadEndpoint differs, since null is itself a valid
    /// endpoint value there.
    /// </summary>
    private sealed class Reader(string source)
    {
        public List<string> Messages { get; } = new();

        /// <summary>
        /// Key names are matched case-sensitively, so "StorePage" counts as unknown. Properties
        /// arrive in file order, so of two valid storePage entries the later wins.
        /// </summary>
        public DeploymentSettings ReadRoot(JsonElement root)
        {
            var settings = DeploymentSettings.Default;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "storePage":
                        if (ReadAddress(p.Name, p.Value) is { } page)
                        {
                            settings = settings with { StorePageUrl = page };
                        }
                        break;
                    case "analytics":
                        // The settings so far are passed in and returned, so a repeated analytics
                        // section adds to the earlier one. A repeated adverts section instead
                        // starts again from the defaults and replaces the earlier one.
                        settings = ReadAnalytics(p.Value, settings);
                        break;
                    case "adverts":
                        settings = settings with { Adverts = ReadAdverts(p.Value) };
                        break;
                    default:
                        Unknown(p.Name, "storePage, analytics, adverts");
                        break;
                }
            }
            return settings;
        }

        private DeploymentSettings ReadAnalytics(JsonElement section, DeploymentSettings settings)
        {
            if (!IsSection("analytics", section))
            {
                return settings;
            }
            foreach (var p in section.EnumerateObject())
            {
                // The section prefix is for messages alone, as in "analytics.endpoint"; the switch
                // compares the bare name.
                var key = "analytics." + p.Name;
                switch (p.Name)
                {
                    case "endpoint":
                        // Assigned without a null check, unlike the other keys: null means
                        // analytics is off.
                        settings = settings with { AnalyticsEndpoint = ReadEndpoint(key, p.Value) };
                        break;
                    case "trackingId":
                        if (ReadText(key, p.Value) is { } id)
                        {
                            // Empty text is accepted without a message and leaves AnalyticsEnabled
                            // false, so a deployment can leave the ID blank.
                            if (id.Length == 0 || TrackingIdPattern().IsMatch(id))
                            {
                                settings = settings with { AnalyticsTrackingId = id };
                            }
                            else
                            {
                                // The value is not echoed: even a near miss is the account's identifier.
                                Bad(key, "is not a tracking ID of the form UA-<digits>-<digits>");
                            }
                        }
                        break;
                    default:
                        Unknown(key, "endpoint, trackingId");
                        break;
                }
            }
            return settings;
        }

        private AdvertSettings ReadAdverts(JsonElement section)
        {
            var adverts = AdvertSettings.Default;
            if (!IsSection("adverts", section))
            {
                return adverts;
            }
            foreach (var p in section.EnumerateObject())
            {
                var key = "adverts." + p.Name;
                switch (p.Name)
                {
                    case "interstitialAppId":
                        if (ReadIdentifier(key, p.Value) is { } app)
                        {
                            adverts = adverts with { InterstitialAppId = app };
                        }
                        break;
                    case "interstitialUnitId":
                        if (ReadIdentifier(key, p.Value) is { } unit)
                        {
                            adverts = adverts with { InterstitialUnitId = unit };
                        }
                        break;
                    case "androidGameId":
                        if (ReadGameId(key, p.Value) is { } android)
                        {
                            adverts = adverts with { AndroidGameId = android };
                        }
                        break;
                    case "appleGameId":
                        if (ReadGameId(key, p.Value) is { } apple)
                        {
                            adverts = adverts with { AppleGameId = apple };
                        }
                        break;
                    case "placement":
                        if (ReadIdentifier(key, p.Value) is { } placement)
                        {
                            adverts = adverts with { Placement = placement };
                        }
                        break;
                    case "testMode":
                        // The kind is checked first because GetBoolean throws on anything but true
                        // or false; the text "true" in quotes is therefore reported as bad.
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        {
                            adverts = adverts with { TestMode = p.Value.GetBoolean() };
                        }
                        else
                        {
                            Bad(key, "must be true or false");
                        }
                        break;
                    default:
                        Unknown(key, "interstitialAppId, interstitialUnitId, androidGameId, appleGameId, placement, testMode");
                        break;
                }
            }
            return adverts;
        }

        /// <summary>A full http(s) address is used as written; a bare host gets https and the collection path.</summary>
        private string? ReadEndpoint(string key, JsonElement value)
        {
            // An explicit null turns analytics off silently, and so does empty text below. Without
            // this check ReadText would report null as not being text.
            if (value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            if (ReadText(key, value) is not { } text || text.Length == 0)
            {
                return null;
            }
            // The scheme separator decides, not a colon, so "host:8080" is still treated as a bare
            // host and becomes https on port 8080.
            var explicitScheme = text.Contains("://", StringComparison.Ordinal);
            var candidate = explicitScheme ? text : "https://" + text;
            if (!WebAddress.TryParse(candidate, out var uri))
            {
                Bad(key, $"\"{text}\" is not an http or https address or a host name");
                return null;
            }
            // The collection path is added whenever there is neither a path nor a query, even if a
            // scheme was written: "host:8080" ends as https, host:8080, /collect, whereas
            // "host/hits" or "host?v=1" keeps its own path and query. GetLeftPart keeps scheme and
            // port but not the trailing slash, so the join does not double it.
            return uri.AbsolutePath == "/" && uri.Query.Length == 0
                ? uri.GetLeftPart(UriPartial.Authority) + DeploymentSettings.AnalyticsPath
                : uri.AbsoluteUri;
        }

        private string? ReadAddress(string key, JsonElement value)
        {
            if (ReadText(key, value) is not { } text)
            {
                return null;
            }
            if (!WebAddress.IsHttpOrHttps(text))
            {
                Bad(key, $"\"{text}\" is not an http or https address");
                return null;
            }
            return text;
        }

        /// <summary>
        /// Unlike the tracking ID, empty text is an error here; to get the default, the key has to
        /// be left out.
        /// </summary>
        private string? ReadIdentifier(string key, JsonElement value)
        {
            if (ReadText(key, value) is not { } text)
            {
                return null;
            }
            if (text.Length == 0 || HasWhiteSpace(text))
            {
                Bad(key, "must be non-empty text without spaces");
                return null;
            }
            return text;
        }

        /// <summary>
        /// The identifier stays text, so leading zeros survive and its length cannot overflow a
        /// number.
        /// </summary>
        private string? ReadGameId(string key, JsonElement value)
        {
            if (ReadText(key, value) is not { } text)
            {
                return null;
            }
            if (!DigitsPattern().IsMatch(text))
            {
                Bad(key, "is not a game identifier of digits");
                return null;
            }
            return text;
        }

        /// <summary>
        /// JSON null is not text either, so it is reported like a number would be. Past the kind
        /// check GetString cannot return null.
        /// </summary>
        private string? ReadText(string key, JsonElement value)
        {
            if (value.ValueKind != JsonValueKind.String)
            {
                Bad(key, "must be text");
                return null;
            }
            return value.GetString()!;
        }

        /// <summary>
        /// A section that is not an object, null included, costs one message and the loop over it
        /// is skipped; EnumerateObject would throw on it.
        /// </summary>
        private bool IsSection(string key, JsonElement value)
        {
            if (value.ValueKind == JsonValueKind.Object)
            {
                return true;
            }
            Bad(key, "must be an object");
            return false;
        }

        private void Bad(string key, string problem) =>
            Messages.Add($"{source}: \"{key}\" {problem}; using the default.");

        /// <summary>
        /// The list of known keys is written by hand at each call, so a new case in a switch needs
        /// its name added there too.
        /// </summary>
        private void Unknown(string key, string known) =>
            Messages.Add($"{source}: unknown key \"{key}\"; it is ignored (known keys here: {known}).");

        private static bool HasWhiteSpace(string text)
        {
            foreach (var c in text)
            {
                // Control characters are tested separately because some, such as U+0000, are not
                // white space and would otherwise slip into an identifier unseen.
                if (char.IsWhiteSpace(c) || char.IsControl(c))
                {
                    return true;
                }
            }
            return false;
        }
    }
}
