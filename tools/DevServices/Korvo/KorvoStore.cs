/*
 * Keeps users, login tokens, lists and scores in SQLite and works out ranks when they are read.
 * Public methods take the gate and then call private helpers, which, apart from LoginBy, expect it
 * to be held already. Scores belong to a list by its name, and a sequence number records which of
 * two equal scores came first. No rank is stored: it is the count of rows ahead, so the page
 * queries and the counting queries must agree on order. SeedAsync fills an unseeded database while
 * holding the gate, and other callers wait until it is done.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Haul.DevServices.Korvo;

/// <summary>
/// The backend's users, tokens, boards and scores in SQLite: a file in the data folder, or memory for
/// tests. One connection, one caller at a time; every statement is parameterised.
/// </summary>
internal sealed class KorvoStore : IDisposable
{
    public const string FileName = "devservices.db";

    /// <summary>
    /// Run at each open, so the statements must tolerate existing tables; a column added here does
    /// not reach a table that is already there. The UNIQUE login columns still allow many users
    /// without a login key, since SQLite treats NULLs as distinct. The primary key of scores limits
    /// a user to one row per list.
    /// </summary>
    const string Schema = """
        CREATE TABLE IF NOT EXISTS users (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT, avatar TEXT, create_at INTEGER NOT NULL,
            tap_open_id TEXT UNIQUE, weixin_code TEXT UNIQUE);
        CREATE TABLE IF NOT EXISTS tokens (
            hash TEXT PRIMARY KEY, user_id INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS lists (
            name TEXT PRIMARY KEY, descend INTEGER NOT NULL, version_interval INTEGER NOT NULL,
            version INTEGER NOT NULL, next_reset_at INTEGER NOT NULL, create_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS scores (
            list TEXT NOT NULL, user_id INTEGER NOT NULL, score INTEGER NOT NULL, data TEXT,
            seq INTEGER NOT NULL, PRIMARY KEY (list, user_id));
        CREATE INDEX IF NOT EXISTS scores_order ON scores (list, score, seq);
        """;

    // Ties go to the score reached first (the lower sequence number).
    const string PageDescending = """
        SELECT s.user_id, u.name, u.avatar, s.score, s.data FROM scores s JOIN users u ON u.id = s.user_id
        WHERE s.list = $list ORDER BY s.score DESC, s.seq ASC LIMIT $take OFFSET $skip
        """;
    /// <summary>
    /// Turns only the score order around; among equal scores the lower sequence number still comes
    /// first.
    /// </summary>
    const string PageAscending = """
        SELECT s.user_id, u.name, u.avatar, s.score, s.data FROM scores s JOIN users u ON u.id = s.user_id
        WHERE s.list = $list ORDER BY s.score ASC, s.seq ASC LIMIT $take OFFSET $skip
        """;
    /// <summary>
    /// Counts the rows that PageDescending puts before a given one, which is its rank from 0. With
    /// scores 90, 70 (seq 3) and 70 (seq 8), the last has two rows ahead and so rank 2. A change to
    /// either order must be made in both queries.
    /// </summary>
    const string AheadDescending =
        "SELECT COUNT(*) FROM scores WHERE list = $list AND (score > $score OR (score = $score AND seq < $seq))";
    const string AheadAscending =
        "SELECT COUNT(*) FROM scores WHERE list = $list AND (score < $score OR (score = $score AND seq < $seq))";

    /// <summary>
    /// Stays open for the life of the store; a ":memory:" database would vanish when its connection
    /// closes.
    /// </summary>
    readonly SqliteConnection _db;
    /// <summary>
    /// Guards the connection and also keeps methods of several statements whole, such as a read
    /// followed by a write that depends on it.
    /// </summary>
    readonly Lock _gate = new();

    public KorvoStore(string? dataDir)
    {
        string source;
        if (dataDir == null) source = ":memory:";
        else
        {
            // SQLite creates a missing file but not a missing folder. An existing folder is left
            // as it is.
            Directory.CreateDirectory(dataDir);
            source = Path.Combine(dataDir, FileName);
        }
        // Without pooling, disposing the connection really closes it and lets go of the file.
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Pooling = false }.ToString());
        _db.Open();
        Execute(Schema);
    }

    public void Dispose()
    {
        // Taking the gate lets a running call, or the seed, finish before the connection goes
        // away.
        lock (_gate) _db.Dispose();
    }

    // --- users and tokens

    public WireUserFull CreateUser(string? name, string? avatar)
    {
        lock (_gate)
        {
            // Times are stored as UTC ticks, and CreatedAt relies on that when it marks the value
            // as UTC.
            long now = DateTime.UtcNow.Ticks;
            int id = Scalar<int>("INSERT INTO users (name, avatar, create_at) VALUES ($name, $avatar, $now) RETURNING id",
                ("$name", name), ("$avatar", avatar), ("$now", now));
            return WithNewToken(id);
        }
    }

    /// <summary>The user of a store account (made on its first login), with a fresh token.</summary>
    public WireUserFull LoginTap(string openId) => LoginBy("tap_open_id", openId);

    /// <summary>The user of a WeChat code (made on its first login), with a fresh token.</summary>
    public WireUserFull LoginWeiXin(string code) => LoginBy("weixin_code", code);

    /// <summary>
    /// Lookup and insert share one hold of the gate. Otherwise two first logins with the same key
    /// could both find nothing, and the second insert would break the UNIQUE rule.
    /// </summary>
    WireUserFull LoginBy(string column, string key)
    {
        // The column is one of two constants, never caller text.
        string find = column == "tap_open_id"
            ? "SELECT id FROM users WHERE tap_open_id = $key"
            : "SELECT id FROM users WHERE weixin_code = $key";
        string insert = column == "tap_open_id"
            ? "INSERT INTO users (avatar, create_at, tap_open_id) VALUES ('', $now, $key) RETURNING id"
            : "INSERT INTO users (avatar, create_at, weixin_code) VALUES ('', $now, $key) RETURNING id";
        lock (_gate)
        {
            // Asked for as long? so that a missing row comes back as null and not as 0.
            var id = Scalar<long?>(find, ("$key", key));
            if (id == null)
            {
                id = Scalar<long>(insert, ("$now", DateTime.UtcNow.Ticks), ("$key", key));
                // A new account's profile: a name and a picture of the image routes, as a store profile brings them.
                string number = id.Value.ToString(CultureInfo.InvariantCulture);
                // A second statement, because name and picture contain the id that the insert has
                // just handed out: id 12 gets "img/player_12.png".
                Execute("UPDATE users SET name = $name, avatar = $avatar WHERE id = $id",
                    ("$name", "玩家" + number), ("$avatar", Nubo.NuboRoutes.OriginToken + "img/player_" + number + ".png"), ("$id", id));
            }
            // Each login adds a token and none is removed here, so a user's earlier tokens keep
            // working.
            return WithNewToken((int)id.Value);
        }
    }

    /// <summary>The user a token belongs to, or null for an unknown token.</summary>
    public int? UserOfToken(string token)
    {
        // Only digests are stored, so the token is hashed in the same way before the lookup.
        var hash = Hash(token);
        lock (_gate)
        {
            using var cmd = Command("SELECT hash, user_id FROM tokens WHERE hash = $hash", ("$hash", hash));
            using var reader = cmd.ExecuteReader();
            if (!reader.Read()) return null;
            // The lookup key is a digest; the final comparison does not stop at the first difference.
            bool same = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(reader.GetString(0)), Encoding.ASCII.GetBytes(hash));
            return same ? reader.GetInt32(1) : null;
        }
    }

    /// <summary>
    /// Overwrites both fields, so a null name or avatar clears the old value. The caller's token is
    /// returned unchanged, and an unknown id gives null.
    /// </summary>
    public WireUserFull? SetUserInfo(int id, string? name, string? avatar, string token)
    {
        lock (_gate)
        {
            // The number of matched rows doubles as the existence check: 0 means there is no such
            // user.
            if (Execute("UPDATE users SET name = $name, avatar = $avatar WHERE id = $id", ("$name", name), ("$avatar", avatar), ("$id", id)) == 0)
                return null;
            var user = User(id)!;
            return new WireUserFull(user.Id, user.Name, user.Avatar, token, CreatedAt(id));
        }
    }

    /// <summary>
    /// Makes 32 random bytes into 64 hex digits and stores only their hash, so the returned object
    /// is the one place where the new token can be read. The id must belong to an existing user, or
    /// the lookup below yields null.
    /// </summary>
    WireUserFull WithNewToken(int id)
    {
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        Execute("INSERT INTO tokens (hash, user_id) VALUES ($hash, $id)", ("$hash", Hash(token)), ("$id", id));
        var user = User(id)!;
        return new WireUserFull(id, user.Name, user.Avatar, token, CreatedAt(id));
    }

    WireUser? User(int id)
    {
        using var cmd = Command("SELECT name, avatar FROM users WHERE id = $id", ("$id", id));
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? new WireUser(id, NullableText(reader, 0), NullableText(reader, 1)) : null;
    }

    DateTime CreatedAt(int id) => new(Scalar<long>("SELECT create_at FROM users WHERE id = $id", ("$id", id)), DateTimeKind.Utc);

    /// <summary>
    /// Stored rows are matched by this exact text, so a change of encoding, letter case or
    /// algorithm would make existing tokens unknown.
    /// </summary>
    static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// Adds the seeded players and their scores once (a database that has them keeps them), in one transaction on a
    /// worker: the store is locked before this returns and stays locked until the seed is in, so callers wait for it
    /// and never see it half done, while the services already start listening (the content routes need no store).
    /// </summary>
    public Task SeedAsync()
    {
        // Tells the calling thread that the worker holds the gate. Without this wait another
        // caller could enter first and see a database without its seed.
        using var locked = new ManualResetEventSlim();
        // The lock is entered and left on the worker's own thread. If Seed throws, the gate is
        // released and the exception is carried by the returned task.
        var seeding = Task.Factory.StartNew(() =>
        {
            lock (_gate)
            {
                // Must follow the lock: set any earlier, it would let SeedAsync return before the
                // gate is held.
                locked.Set();
                Seed();
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        locked.Wait();
        return seeding;
    }

    void Seed()
    {
        // One seeded user is proof enough, because the transaction below leaves either all of them
        // or none.
        if (Scalar<long>("SELECT COUNT(*) FROM users WHERE tap_open_id LIKE $prefix", ("$prefix", KorvoSeed.OpenIdPrefix + "%")) > 0) return;
        // One transaction makes the seed all or nothing and spares a commit for each row.
        Execute("BEGIN");
        try
        {
            var ids = new List<long>();
            long now = DateTime.UtcNow.Ticks;
            // Thousands of rows: each insert is prepared once and run with new values.
            using (var user = Command("INSERT INTO users (name, avatar, create_at, tap_open_id) VALUES ($name, $avatar, $now, $key) RETURNING id",
                       ("$name", null), ("$avatar", null), ("$now", now), ("$key", null)))
            {
                foreach (var player in KorvoSeed.AllPlayers())
                {
                    user.Parameters["$name"].Value = player.Name;
                    user.Parameters["$avatar"].Value = player.Avatar;
                    user.Parameters["$key"].Value = player.OpenId;
                    // Ids are collected in player order, so ids[k] below belongs to the player
                    // whose scores are computed for k.
                    ids.Add((long)user.ExecuteScalar()!);
                }
            }
            // Numbering goes on from the highest value in use, so seeded rows come after existing
            // ones in a tie.
            long seq = Scalar<long>("SELECT COALESCE(MAX(seq), 0) FROM scores");
            // The nulls only create the parameters; the loops set the values before each run.
            using var row = Command("INSERT OR REPLACE INTO scores (list, user_id, score, data, seq) VALUES ($list, $id, $score, $data, $seq)",
                ("$list", null), ("$id", null), ("$score", null), ("$data", null), ("$seq", null));
            foreach (var board in KorvoSeed.Boards())
            {
                // Leaves a list of that name as it is if there is one, including its direction.
                InsertList(board, descend: true, versionInterval: 0);
                row.Parameters["$list"].Value = board;
                // With 11 kinds of 8 boards each and 90 players, this writes 88 x 90 = 7,920 rows.
                for (int k = 0; k < ids.Count; k++)
                {
                    var (score, data) = KorvoSeed.Score(board, k);
                    row.Parameters["$id"].Value = ids[k];
                    row.Parameters["$score"].Value = score;
                    row.Parameters["$data"].Value = data;
                    row.Parameters["$seq"].Value = ++seq;
                    row.ExecuteNonQuery();
                }
            }
            Execute("COMMIT");
        }
        catch
        {
            // Undoes the partial seed, so the check at the top finds no seeded user and a later
            // start can try again.
            Execute("ROLLBACK");
            throw;
        }
    }

    // --- lists

    public WireList? List(string name)
    {
        lock (_gate) return ReadList(name);
    }

    public IReadOnlyList<WireList> Lists()
    {
        lock (_gate)
        {
            using var cmd = Command("SELECT name FROM lists ORDER BY create_at, name");
            using var reader = cmd.ExecuteReader();
            var names = new List<string>();
            while (reader.Read()) names.Add(reader.GetString(0));
            // The names are read to the end and the reader closed before ReadList opens one of its
            // own.
            reader.Close();
            // ToArray runs the lookups now, under the gate; a lazy sequence would reach the
            // connection after the lock is released. No list can vanish in between, so ReadList
            // finds each name.
            return names.Select(n => ReadList(n)!).ToArray();
        }
    }

    /// <summary>Creates a list; null when one of that name exists.</summary>
    public WireList? CreateList(string name, bool descend, int versionInterval)
    {
        lock (_gate)
        {
            // Checked explicitly, because InsertList passes over an existing name without a sign.
            if (ReadList(name) != null) return null;
            InsertList(name, descend, versionInterval);
            return ReadList(name);
        }
    }

    public bool DeleteList(string name)
    {
        lock (_gate)
        {
            // Scores are tied to a list by name alone, so any left behind would reappear in a new
            // list of that name. The result depends only on whether the list row existed.
            Execute("DELETE FROM scores WHERE list = $name", ("$name", name));
            return Execute("DELETE FROM lists WHERE name = $name", ("$name", name)) > 0;
        }
    }

    /// <summary>Clears a list's scores and starts its next version; false for an unknown list.</summary>
    public bool ResetList(string name, long? tick)
    {
        lock (_gate)
        {
            if (ReadList(name) == null) return false;
            Execute("DELETE FROM scores WHERE list = $name", ("$name", name));
            Execute("UPDATE lists SET version = version + 1 WHERE name = $name", ("$name", name));
            // The bounds are the ticks a DateTime can hold; ReadList would throw on a stored value
            // outside them. A missing or out-of-range tick keeps the previous reset time, and the
            // reset itself still counts.
            if (tick is >= 0 and <= 3155378975999999999L)
                Execute("UPDATE lists SET next_reset_at = $tick WHERE name = $name", ("$tick", tick.Value), ("$name", name));
            return true;
        }
    }

    /// <summary>
    /// Returns null for an unknown name. A reset time that was never set is stored as 0 and reads
    /// as DateTime.MinValue.
    /// </summary>
    WireList? ReadList(string name)
    {
        using var cmd = Command("SELECT descend, version_interval, version, next_reset_at, create_at FROM lists WHERE name = $name", ("$name", name));
        using var reader = cmd.ExecuteReader();
        if (!reader.Read()) return null;
        return new WireList(name, reader.GetInt64(0) != 0, reader.GetInt32(1), reader.GetInt32(2),
            new DateTime(reader.GetInt64(3), DateTimeKind.Utc), new DateTime(reader.GetInt64(4), DateTimeKind.Utc));
    }

    /// <summary>
    /// Does nothing when the name exists, so callers can use it to make sure of a list without
    /// changing its direction or version. New lists start at version 1.
    /// </summary>
    void InsertList(string name, bool descend, int versionInterval) =>
        Execute("""
            INSERT OR IGNORE INTO lists (name, descend, version_interval, version, next_reset_at, create_at)
            VALUES ($name, $descend, $interval, 1, 0, $now)
            """, ("$name", name), ("$descend", descend ? 1 : 0), ("$interval", versionInterval), ("$now", DateTime.UtcNow.Ticks));

    // --- scores

    public WirePage Page(string list, int skip, int take)
    {
        lock (_gate) return ReadPage(list, skip, take);
    }

    /// <summary>The rows around a user's place: <paramref name="count"/> above and below; empty when the user has no score.</summary>
    public WirePage Nearby(string list, int id, int count)
    {
        lock (_gate)
        {
            if (ReadScore(list, id) is not { } mine) return new WirePage(0, [], Count(list));
            // Near the top the window is cut, not shifted. Rank 10 with count 2 starts at 8 and
            // takes 5 rows; rank 3 with count 5 starts at 0 and takes 9, which still leaves five
            // below.
            int start = Math.Max(0, mine.Rank - count);
            return ReadPage(list, start, mine.Rank - start + count + 1);
        }
    }

    public WireScore? Score(string list, int id)
    {
        lock (_gate) return ReadScore(list, id);
    }

    /// <summary>Stores a score (the list is made on its first write) and returns the user's standing.</summary>
    public WireScore UpdateScore(string list, int id, int score, string? data, ScoreMode mode)
    {
        lock (_gate)
        {
            // The direction passed here counts only for a new list, so the one in force is read
            // back on the next line.
            InsertList(list, descend: true, versionInterval: 0);
            bool descend = ReadList(list)!.Descend;
            // Numbers run across all lists, and the gate keeps two writers from getting the same
            // one.
            long seq = Scalar<long>("SELECT COALESCE(MAX(seq), 0) + 1 FROM scores");
            using (var cmd = Command("SELECT score, data FROM scores WHERE list = $list AND user_id = $id", ("$list", list), ("$id", id)))
            using (var reader = cmd.ExecuteReader())
            {
                if (!reader.Read())
                {
                    reader.Close();
                    Execute("INSERT INTO scores (list, user_id, score, data, seq) VALUES ($list, $id, $score, $data, $seq)",
                        ("$list", list), ("$id", id), ("$score", score), ("$data", data), ("$seq", seq));
                }
                else
                {
                    int old = reader.GetInt32(0);
                    var oldData = NullableText(reader, 1);
                    reader.Close();
                    // Best follows the list's direction: with old 50 and new 40, a descending list
                    // keeps 50 and an ascending one takes 40. Sum adds as long and clamps, so
                    // 2,000,000,000 twice gives 2,147,483,647 and does not wrap.
                    int next = mode switch
                    {
                        ScoreMode.Best => (descend ? score > old : score < old) ? score : old,
                        ScoreMode.Sum => (int)Math.Clamp((long)old + score, int.MinValue, int.MaxValue),
                        _ => score,
                    };
                    // A Best score that is equal or worse writes nothing, not even its data. The
                    // other modes write even when the number is unchanged, since the data may be
                    // new.
                    bool taken = mode != ScoreMode.Best || next != old;
                    // Within the UPDATE, score still means the old value, so an unchanged score
                    // keeps its sequence number and its place among ties, while a changed one goes
                    // behind equals. Missing data keeps the text stored before.
                    if (taken)
                        Execute("UPDATE scores SET score = $score, data = $data, seq = CASE WHEN score = $score THEN seq ELSE $seq END WHERE list = $list AND user_id = $id",
                            ("$score", next), ("$data", data ?? oldData), ("$seq", seq), ("$list", list), ("$id", id));
                }
            }
            // Read again after the write, because the rank depends on the new score and sequence
            // number.
            return ReadScore(list, id)!;
        }
    }

    public void DeleteScore(string list, int id)
    {
        lock (_gate) Execute("DELETE FROM scores WHERE list = $list AND user_id = $id", ("$list", list), ("$id", id));
    }

    WireScore? ReadScore(string list, int id)
    {
        // A list without a row of its own is treated as descending, here and in ReadPage.
        var descend = ReadList(list)?.Descend ?? true;
        using var cmd = Command("SELECT score, data, seq FROM scores WHERE list = $list AND user_id = $id", ("$list", list), ("$id", id));
        using var reader = cmd.ExecuteReader();
        if (!reader.Read()) return null;
        int score = reader.GetInt32(0);
        var data = NullableText(reader, 1);
        long seq = reader.GetInt64(2);
        reader.Close();
        int ahead = Scalar<int>(descend ? AheadDescending : AheadAscending, ("$list", list), ("$score", score), ("$seq", seq));
        return new WireScore(ahead, score, data);
    }

    WirePage ReadPage(string list, int skip, int take)
    {
        var descend = ReadList(list)?.Descend ?? true;
        var rows = new List<WireRanking>();
        using (var cmd = Command(descend ? PageDescending : PageAscending, ("$list", list), ("$take", take), ("$skip", skip)))
        using (var reader = cmd.ExecuteReader())
        {
            // Ranks follow from the position: rows.Count is read before the row is added, so with
            // skip 20 the third row gets rank 22.
            while (reader.Read())
                rows.Add(new WireRanking(skip + rows.Count,
                    new WireUser(reader.GetInt32(0), NullableText(reader, 1), NullableText(reader, 2)),
                    reader.GetInt32(3), NullableText(reader, 4)));
        }
        // The total covers the whole list, so a skip past the end gives no rows but still the full
        // count.
        return new WirePage(skip, rows, Count(list));
    }

    int Count(string list) => Scalar<int>("SELECT COUNT(*) FROM scores WHERE list = $list", ("$list", list));

    // --- plumbing

    static string? NullableText(SqliteDataReader reader, int i) => reader.IsDBNull(i) ? null : reader.GetString(i);

    /// <summary>
    /// Turns null into DBNull, which the provider needs to store a SQL NULL. The caller owns the
    /// command and must dispose it.
    /// </summary>
    SqliteCommand Command(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Returns the number of affected rows, which callers compare with 0 to learn whether a name or
    /// id existed.
    /// </summary>
    int Execute(string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// No row and SQL NULL both give the default of T: 0 for int, null for long?. Callers that must
    /// tell a missing row from 0 ask for the nullable type.
    /// </summary>
    T Scalar<T>(string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(sql, args);
        var value = cmd.ExecuteScalar();
        if (value is null or DBNull) return default!;
        // SQLite hands integers over as long, and ChangeType cannot convert to a nullable type, so
        // the inner type is used. A value too large for int throws and is not cut off.
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }
}
