/*
 * Takes batches of analytics events over HTTP and keeps them in a SQLite table. A request passes
 * through a size limit, JSON parsing, the key check and the shape check, in that order, and only
 * then reaches the store. The store owns one open connection, and a lock lets one caller at a time
 * use it. A batch is written in a single transaction, so it is stored whole or not at all.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Haul.DevServices.PostHog;

/// <summary>
/// The analytics service's batch intake at the origin's root: POST "/batch/" with {"api_key", "batch": [events]}.
/// A key that is not one of <see cref="DevServicesOptions.AnalyticsKeys"/> gets 401; a body that is not such a
/// batch gets 400; the events are stored in SQLite (<see cref="AnalyticsStore"/>).
/// </summary>
public static class PostHogRoutes
{
    public const string Name = "posthog";
    public const string Prefix = "/";

    /// <summary>Largest batch body accepted.</summary>
    public const int MaxBodyBytes = 1024 * 1024;

    public static void MapPostHog(this IEndpointRouteBuilder app, DevServiceContext services)
    {
        var options = services.Options;
        var store = services.Own(new AnalyticsStore(options.DataDir));
        services.AddBase(Name, Prefix);
        app.MapPost("batch/", async (HttpContext http) =>
        {
            var body = await ReadBody(http.Request);
            if (body == null) return Results.Text("body too large", "text/plain", statusCode: StatusCodes.Status413PayloadTooLarge);
            JsonObject? batch;
            try
            {
                // Valid JSON that is not an object, such as [1] or null, also ends up as null here
                // and gets the same 400 as broken JSON.
                batch = JsonNode.Parse(body) as JsonObject;
            }
            catch (JsonException)
            {
                batch = null;
            }
            if (batch == null) return Results.Text("not a JSON object", "text/plain", statusCode: StatusCodes.Status400BadRequest);
            // Checked before the events, so a request with both a wrong key and a bad batch gets
            // 401, not 400. A missing or non-string key counts as wrong.
            if (batch["api_key"] is not JsonValue key || !key.TryGetValue<string>(out var apiKey) || !Known(options, apiKey))
                return Results.Text("invalid api key", "text/plain", statusCode: StatusCodes.Status401Unauthorized);
            // An empty list passes and stores nothing; one bad event refuses the whole batch.
            if (batch["batch"] is not JsonArray events || !events.All(IsEvent))
                return Results.Text("batch must be a list of events", "text/plain", statusCode: StatusCodes.Status400BadRequest);
            store.Add(events.Select(e => e!.AsObject()));
            return Results.Json(new { status = 1 });
        });
    }

    static async Task<string?> ReadBody(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk)) > 0)
        {
            // Counts the bytes received rather than relying on Content-Length, which a chunked
            // request lacks. Exactly 1,048,576 bytes pass; one more gives null, which the caller
            // turns into 413.
            if (buffer.Length + read > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        // GetBuffer avoids a copy but may be longer than the data, so the length must be passed.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Properties may be absent, null or an object; a string or a list there fails the event.
    /// </summary>
    static bool IsEvent(JsonNode? node) =>
        node is JsonObject e && e["event"] is JsonValue name && name.TryGetValue<string>(out var text) && text.Length > 0
        && e["properties"] is null or JsonObject;

    // Compared as digests in constant time, so the answer's timing tells nothing about the keys.
    static bool Known(DevServicesOptions options, string key)
    {
        // Hashing gives both sides 32 bytes; FixedTimeEquals returns at once when lengths differ,
        // which would reveal a key's length.
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        bool found = false;
        // Runs through all keys without stopping at a match. Empty configured keys are skipped, so
        // a blank setting admits nobody.
        foreach (var known in options.AnalyticsKeys)
            found |= known.Length > 0 && CryptographicOperations.FixedTimeEquals(digest, SHA256.HashData(Encoding.UTF8.GetBytes(known)));
        return found;
    }
}

/// <summary>One stored analytics event.</summary>
public sealed record StoredEvent(string Event, string DistinctId, string Timestamp, JsonObject Properties);

/// <summary>The received analytics events in SQLite ("analytics_events" in the services' database); the key is not stored.</summary>
public sealed class AnalyticsStore : IDisposable
{
    const string Schema = """
        CREATE TABLE IF NOT EXISTS analytics_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT, event TEXT NOT NULL, distinct_id TEXT NOT NULL,
            timestamp TEXT NOT NULL, properties TEXT NOT NULL, received_at INTEGER NOT NULL);
        """;

    /// <summary>
    /// Stays open for the store's lifetime: an in-memory database vanishes when its connection
    /// closes.
    /// </summary>
    readonly SqliteConnection _db;
    readonly Lock _gate = new();

    public AnalyticsStore(string? dataDir)
    {
        string source = ":memory:";
        if (dataDir != null)
        {
            Directory.CreateDirectory(dataDir);
            source = Path.Combine(dataDir, Korvo.KorvoStore.FileName);
        }
        // Without pooling, disposing the connection really closes the database file.
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Pooling = false }.ToString());
        _db.Open();
        using var create = _db.CreateCommand();
        create.CommandText = Schema;
        create.ExecuteNonQuery();
    }

    internal void Add(IEnumerable<JsonObject> events)
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            foreach (var e in events)
            {
                var properties = e["properties"] as JsonObject ?? new JsonObject();
                using var insert = _db.CreateCommand();
                // The provider refuses a command that does not name the connection's open
                // transaction.
                insert.Transaction = tx;
                insert.CommandText = "INSERT INTO analytics_events (event, distinct_id, timestamp, properties, received_at) VALUES ($e, $d, $t, $p, $r)";
                insert.Parameters.AddWithValue("$e", Text(e["event"]));
                // The id inside properties wins over the event's own. The fallback applies only
                // when the first is missing or null: a numeric one is still chosen, and Text then
                // turns it into "".
                insert.Parameters.AddWithValue("$d", Text(properties["distinct_id"] ?? e["distinct_id"]));
                insert.Parameters.AddWithValue("$t", Text(e["timestamp"]));
                insert.Parameters.AddWithValue("$p", properties.ToJsonString());
                insert.Parameters.AddWithValue("$r", DateTime.UtcNow.Ticks);
                insert.ExecuteNonQuery();
            }
            tx.Commit();
        }
    }

    /// <summary>
    /// Missing and non-string values become "", which satisfies the NOT NULL columns.
    /// </summary>
    static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>Every stored event, oldest first.</summary>
    public IReadOnlyList<StoredEvent> Events()
    {
        lock (_gate)
        {
            using var query = _db.CreateCommand();
            query.CommandText = "SELECT event, distinct_id, timestamp, properties FROM analytics_events ORDER BY id";
            using var reader = query.ExecuteReader();
            var result = new List<StoredEvent>();
            while (reader.Read())
                result.Add(new StoredEvent(reader.GetString(0), reader.GetString(1), reader.GetString(2),
                    JsonNode.Parse(reader.GetString(3))!.AsObject()));
            return result;
        }
    }

    public void Dispose()
    {
        lock (_gate) _db.Dispose();
    }
}
