/*
 * Keeps the server's tokens, nonces, consents, portability requests, revocations and support
 * messages in one SQLite database that the constructor opens and gives its tables. Single
 * statements go through Execute and Scalar, which take the lock themselves; work of several
 * statements takes the lock, opens a transaction and passes it to Run and ScalarIn, so that it is
 * stored whole or not at all. Consents and portability requests don't hold their player's
 * identifiers: the identifiers table links the two by an owner kind and an owner id, and both
 * lookup and revocation go through it. Times are stored as Unix milliseconds in UTC.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vantorel.Services.Server;

/// <summary>A player's identifier as a request names it.</summary>
public readonly record struct PlayerIdentifier(string Type, string Value);

/// <summary>A portability request as stored.</summary>
public sealed record PortabilityRecord(string ClaimCode, string Status, string Regime, string Country, DateTimeOffset CreatedAt, IReadOnlyList<PlayerIdentifier> Identifiers);

/// <summary>A consent as stored.</summary>
public sealed record ConsentRecord(string Regime, string Country, bool? OptOut, DateTimeOffset At);

/// <summary>
/// The services' records in one SQLite file: issued tokens, used nonces, consents, portability requests,
/// revocations and the identifiers each names. One connection, used under a lock; the file survives a restart.
/// </summary>
public sealed partial class ServicesStore : IDisposable
{
    /// <summary>
    /// Used only with the gate held once the constructor is done, because a SqliteConnection is not
    /// made for use by several threads at once.
    /// </summary>
    private readonly SqliteConnection connection;
    /// <summary>
    /// A thread that holds this lock may take it again, so a method inside it can call another that
    /// locks too.
    /// </summary>
    private readonly object gate = new();

    public ServicesStore(string path)
    {
        Path = path;
        // SQLite creates a missing file but not a missing folder. GetFullPath comes first so that
        // a bare name such as "store.db" gets a folder, the current one, instead of an empty
        // string.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // Without pooling, disposing the connection really closes the file instead of leaving it
        // open in a pool.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        // Write-ahead log, synced at checkpoints: a crash of the process loses nothing, a power cut at most the last commits.
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        // Runs at every start, and IF NOT EXISTS leaves existing tables alone; a column changed
        // here therefore does not reach a file made earlier. No foreign key ties identifiers to
        // its owners, so code that deletes an owner must delete its identifier rows as well.
        Execute("""
            CREATE TABLE IF NOT EXISTS tokens (token TEXT PRIMARY KEY, expires_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS nonces (nonce TEXT PRIMARY KEY, used_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS consents (id INTEGER PRIMARY KEY AUTOINCREMENT, regime TEXT NOT NULL, country TEXT NOT NULL, opt_out INTEGER, at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS portability (claim_code TEXT PRIMARY KEY, status TEXT NOT NULL, regime TEXT NOT NULL, country TEXT NOT NULL, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS revocations (id INTEGER PRIMARY KEY AUTOINCREMENT, regime TEXT NOT NULL, country TEXT NOT NULL, at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS identifiers (owner TEXT NOT NULL, owner_id TEXT NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS identifiers_by_value ON identifiers (type, value);
            """);
        CreateSupportTables();
    }

    /// <summary>
    /// The path as given, perhaps relative. The property hides System.IO.Path inside this class,
    /// hence the full name in the constructor.
    /// </summary>
    public string Path { get; }

    public void Dispose()
    {
        // Taking the lock lets an operation running on another thread finish before the connection
        // closes.
        lock (gate) connection.Dispose();
    }

    // ----- tokens -----

    public void AddToken(string token, DateTimeOffset expiresAt)
        => Execute("INSERT INTO tokens (token, expires_at) VALUES ($t, $e);", ("$t", token), ("$e", expiresAt.ToUnixTimeMilliseconds()));

    /// <summary>Whether the token was issued here and is not expired at <paramref name="now"/>.</summary>
    public bool IsTokenValid(string token, DateTimeOffset now)
        => Scalar("SELECT COUNT(*) FROM tokens WHERE token = $t AND expires_at > $n;", ("$t", token), ("$n", now.ToUnixTimeMilliseconds())) > 0;

    /// <summary>Records a nonce; false when it was used before (a replayed token request).</summary>
    public bool UseNonce(string nonce, DateTimeOffset now)
        => Execute("INSERT OR IGNORE INTO nonces (nonce, used_at) VALUES ($n, $t);", ("$n", nonce), ("$t", now.ToUnixTimeMilliseconds())) == 1;

    // ----- user-data rights -----

    public void AddConsent(IReadOnlyList<PlayerIdentifier> ids, string regime, string country, bool? optOut, DateTimeOffset at)
    {
        lock (gate)
        {
            // Leaving the block without Commit, by an exception for instance, rolls back, so no
            // consent is stored without its identifiers.
            using var tx = connection.BeginTransaction();
            // The opt-out has three states: true is stored as 1, false as 0 and not stated as
            // NULL, which ConsentsOf turns back into null.
            Run(tx, "INSERT INTO consents (regime, country, opt_out, at) VALUES ($r, $c, $o, $a);",
                ("$r", regime), ("$c", country), ("$o", optOut is bool o ? (o ? 1 : 0) : DBNull.Value), ("$a", at.ToUnixTimeMilliseconds()));
            // Must be read before AddIdentifiers, whose own inserts change the last row id.
            long id = ScalarIn(tx, "SELECT last_insert_rowid();");
            AddIdentifiers(tx, "consent", id.ToString(CultureInfo.InvariantCulture), ids);
            tx.Commit();
        }
    }

    public void AddPortability(string claimCode, IReadOnlyList<PlayerIdentifier> ids, string regime, string country, string status, DateTimeOffset at)
    {
        lock (gate)
        {
            using var tx = connection.BeginTransaction();
            Run(tx, "INSERT INTO portability (claim_code, status, regime, country, created_at) VALUES ($k, $s, $r, $c, $a);",
                ("$k", claimCode), ("$s", status), ("$r", regime), ("$c", country), ("$a", at.ToUnixTimeMilliseconds()));
            // The claim code is the primary key, so a code already stored makes the insert above
            // throw and this step is not reached.
            AddIdentifiers(tx, "portability", claimCode, ids);
            tx.Commit();
        }
    }

    /// <summary>
    /// False when no request has this code. Setting the status it already has still gives true, as
    /// SQLite counts the rows matched, not the values altered.
    /// </summary>
    public bool SetPortabilityStatus(string claimCode, string status)
        => Execute("UPDATE portability SET status = $s WHERE claim_code = $k;", ("$s", status), ("$k", claimCode)) == 1;

    /// <summary>
    /// Null when the code is unknown, which after Revoke includes the codes it deleted.
    /// </summary>
    public PortabilityRecord? FindPortability(string claimCode)
    {
        lock (gate)
        {
            using var command = Command(null, "SELECT status, regime, country, created_at FROM portability WHERE claim_code = $k;", ("$k", claimCode));
            using var reader = command.ExecuteReader();
            if (!reader.Read()) return null;
            var record = new PortabilityRecord(claimCode, reader.GetString(0), reader.GetString(1), reader.GetString(2),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)), IdentifiersOf("portability", claimCode));
            return record;
        }
    }

    /// <summary>The consents given under any of <paramref name="ids"/>, oldest first.</summary>
    public IReadOnlyList<ConsentRecord> ConsentsOf(IReadOnlyList<PlayerIdentifier> ids)
    {
        lock (gate)
        {
            var result = new List<ConsentRecord>();
            // The owner ids come as text and are parsed before sorting, so 9 comes before 10,
            // which text order would reverse. The ids rise with each insert, so "oldest" means
            // stored first, whatever the consent's own time says.
            foreach (var owner in OwnersOf("consent", ids).Select(long.Parse).Order())
            {
                using var command = Command(null, "SELECT regime, country, opt_out, at FROM consents WHERE id = $i;", ("$i", owner));
                using var reader = command.ExecuteReader();
                if (reader.Read())
                    result.Add(new ConsentRecord(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetInt64(2) == 1,
                        DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3))));
            }
            return result;
        }
    }

    /// <summary>Withdraws consent and deletes what is held under any of <paramref name="ids"/>: consents and portability requests. The revocation itself is kept (without identifiers).</summary>
    public void Revoke(IReadOnlyList<PlayerIdentifier> ids, string regime, string country, DateTimeOffset at)
    {
        lock (gate)
        {
            using var tx = connection.BeginTransaction();
            // The owners must be found before the identifier rows are deleted below, since those
            // rows are the only way to them. OwnersOf gets the transaction because a command
            // without it is refused while one is open.
            foreach (var id in OwnersOf("consent", ids, tx)) Run(tx, "DELETE FROM consents WHERE id = $i;", ("$i", long.Parse(id, CultureInfo.InvariantCulture)));
            foreach (var code in OwnersOf("portability", ids, tx)) Run(tx, "DELETE FROM portability WHERE claim_code = $k;", ("$k", code));
            foreach (var id in ids) Run(tx, "DELETE FROM identifiers WHERE type = $t AND value = $v;", ("$t", id.Type), ("$v", id.Value));
            // Written even when nothing was found to delete, so the count is of revocations asked
            // for, not of records removed.
            Run(tx, "INSERT INTO revocations (regime, country, at) VALUES ($r, $c, $a);", ("$r", regime), ("$c", country), ("$a", at.ToUnixTimeMilliseconds()));
            tx.Commit();
        }
    }

    public long RevocationCount => Scalar("SELECT COUNT(*) FROM revocations;");
    public long ConsentCount => Scalar("SELECT COUNT(*) FROM consents;");

    // ----- plumbing -----

    private void AddIdentifiers(SqliteTransaction tx, string owner, string ownerId, IReadOnlyList<PlayerIdentifier> ids)
    {
        // An empty list writes nothing, and the owner can then not be found by identifier.
        foreach (var id in ids)
            Run(tx, "INSERT INTO identifiers (owner, owner_id, type, value) VALUES ($o, $i, $t, $v);", ("$o", owner), ("$i", ownerId), ("$t", id.Type), ("$v", id.Value));
    }

    /// <summary>
    /// Owners of one kind that carry at least one of the identifiers. The set keeps each once:
    /// consent 7 stored under two of the given identifiers is found twice and returned once. The
    /// order is not defined, so callers that need one must sort.
    /// </summary>
    private List<string> OwnersOf(string owner, IReadOnlyList<PlayerIdentifier> ids, SqliteTransaction? tx = null)
    {
        var result = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in ids)
        {
            using var command = Command(tx, "SELECT owner_id FROM identifiers WHERE owner = $o AND type = $t AND value = $v;", ("$o", owner), ("$t", id.Type), ("$v", id.Value));
            using var reader = command.ExecuteReader();
            while (reader.Read()) result.Add(reader.GetString(0));
        }
        return result.ToList();
    }

    private List<PlayerIdentifier> IdentifiersOf(string owner, string ownerId)
    {
        // Ordering by rowid gives the identifiers back in the order they were added.
        using var command = Command(null, "SELECT type, value FROM identifiers WHERE owner = $o AND owner_id = $i ORDER BY rowid;", ("$o", owner), ("$i", ownerId));
        using var reader = command.ExecuteReader();
        var result = new List<PlayerIdentifier>();
        while (reader.Read()) result.Add(new PlayerIdentifier(reader.GetString(0), reader.GetString(1)));
        return result;
    }

    /// <summary>
    /// The caller holds the gate and disposes the command. Pass the open transaction if there is
    /// one, null otherwise.
    /// </summary>
    private SqliteCommand Command(SqliteTransaction? tx, string sql, params (string name, object value)[] args)
    {
        var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        // An absent value must come as DBNull.Value; a plain null makes the command throw when it
        // runs.
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        return command;
    }

    /// <summary>
    /// Returns the number of rows changed, which UseNonce and SetPortabilityStatus compare with 1.
    /// Not for use inside an open transaction, because its command carries none.
    /// </summary>
    private int Execute(string sql, params (string name, object value)[] args)
    {
        lock (gate)
        {
            using var command = Command(null, sql, args);
            return command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Takes no lock and commits nothing: both are left to the caller that opened the transaction.
    /// </summary>
    private void Run(SqliteTransaction tx, string sql, params (string name, object value)[] args)
    {
        using var command = Command(tx, sql, args);
        command.ExecuteNonQuery();
    }

    private long Scalar(string sql, params (string name, object value)[] args)
    {
        lock (gate) return ScalarIn(null, sql, args);
    }

    private long ScalarIn(SqliteTransaction? tx, string sql, params (string name, object value)[] args)
    {
        using var command = Command(tx, sql, args);
        // A query that finds no row gives null, which converts to 0, so a caller can't tell a
        // missing row from a stored zero.
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
