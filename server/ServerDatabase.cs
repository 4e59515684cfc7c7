using Microsoft.Data.Sqlite;

namespace Server;

/// <summary>
/// The one SQLite file of the data folder ("server.db") behind every desk. Each request runs as one transaction
/// under one lock, so a check, a claim and a write are seen together or not at all, and nothing is changed unless
/// all of it was valid and stored. The file and its journal are readable by their owner only.
/// </summary>
internal sealed class ServerDatabase : IDisposable
{
    public const string fileName = "server.db";

    const string Schema = """
        CREATE TABLE IF NOT EXISTS nodes (path TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS accounts (uid TEXT PRIMARY KEY, created INTEGER NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS refresh (digest TEXT PRIMARY KEY, uid TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS owners (node TEXT NOT NULL, uid TEXT NOT NULL, PRIMARY KEY (node, uid)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS secrets (name TEXT PRIMARY KEY, value BLOB NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS transactions (tx TEXT PRIMARY KEY, product TEXT NOT NULL, buyer TEXT NOT NULL, owner TEXT) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS offered (product TEXT PRIMARY KEY) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS redemptions (code TEXT NOT NULL, installation TEXT NOT NULL, PRIMARY KEY (code, installation)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS players (player TEXT PRIMARY KEY, name TEXT NOT NULL, token TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS held (uid TEXT NOT NULL, player TEXT NOT NULL, PRIMARY KEY (uid, player)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS scores (player TEXT NOT NULL, board TEXT NOT NULL, best INTEGER NOT NULL, PRIMARY KEY (player, board)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS achievements (player TEXT NOT NULL, id TEXT NOT NULL, percent REAL NOT NULL, PRIMARY KEY (player, id)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, service TEXT NOT NULL, id TEXT NOT NULL, body TEXT NOT NULL);
        CREATE UNIQUE INDEX IF NOT EXISTS events_id ON events (service, id) WHERE id <> '';
        """;

    readonly SqliteConnection m_connection;
    readonly Lock m_lock = new();

    public ServerDatabase(string _folder, Action<string> _log)
    {
        string path = Path.Combine(_folder, fileName);
        if (Directory.Exists(path))
            throw new IOException(path + " is a folder, not a database file; move it away and start again");
        PrivateFile.Create(path);
        try
        {
            m_connection = Open(path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            // A damaged file is kept aside for the operator, never overwritten; the server starts on a new one.
            string aside = path + ".damaged-" + DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
            File.Move(path, aside);
            foreach (string side in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + side))
                    File.Move(path + side, aside + side);
            }
            _log("the database file could not be read (" + e.Message + "); it was kept as " + aside + " and the server starts on an empty one");
            PrivateFile.Create(path);
            m_connection = Open(path);
        }
        // Damage inside a page that leaves its structure sound (a value's bytes) passes the file's own check: every
        // value is read once here, and what cannot be read is reported; the rest stays in service.
        var (count, first) = Run(tx => NodeStore.Damaged(tx, 5));
        if (count > 0)
            _log(count + " value(s) in " + fileName + " cannot be read (damaged), first at /" + string.Join(", /", first)
                + "; reads leave them out and a write over them replaces them");
    }

    static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            string? foreign = ForeignTable(connection);
            if (foreign is not null)
                throw new SqliteException("the file is another program's database (its table \"" + foreign + "\" is none of this server's)", 26);
            using var setup = connection.CreateCommand();
            // The write-ahead journal keeps a write's cost to what it changed; FULL syncs it before the answer.
            setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA foreign_keys=OFF; PRAGMA busy_timeout=5000; " + Schema;
            setup.ExecuteNonQuery();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            if (check.ExecuteScalar() is not string ok || ok != "ok")
                throw new SqliteException("the database file is damaged: " + check.ExecuteScalar(), 11);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A table of the file that this server would not have made, or one of its own names with other columns; null when
    /// the file is empty or this server's. Such a file is set aside, never written into.
    /// </summary>
    static string? ForeignTable(SqliteConnection _connection)
    {
        var expected = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var probe = new SqliteConnection("Data Source=:memory:"))
        {
            probe.Open();
            using var make = probe.CreateCommand();
            make.CommandText = Schema;
            make.ExecuteNonQuery();
            foreach (var (name, columns) in Tables(probe))
                expected[name] = columns;
        }
        foreach (var (name, columns) in Tables(_connection))
        {
            if (name.StartsWith("sqlite_", StringComparison.Ordinal))
                continue;
            if (!expected.TryGetValue(name, out string? want) || want != columns)
                return name;
        }
        return null;
    }

    static List<(string name, string columns)> Tables(SqliteConnection _connection)
    {
        var names = new List<string>();
        using (var list = _connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read())
                names.Add(reader.GetString(0));
        }
        var tables = new List<(string, string)>(names.Count);
        foreach (string name in names)
        {
            using var info = _connection.CreateCommand();
            info.CommandText = "SELECT group_concat(name || ' ' || type, ',') FROM pragma_table_info($t)";
            info.Parameters.AddWithValue("$t", name);
            tables.Add((name, info.ExecuteScalar() as string ?? ""));
        }
        return tables;
    }

    /// <summary>Runs one request's work as one transaction: committed when it returns, rolled back when it throws.</summary>
    public T Run<T>(Func<SqliteTransaction, T> _work)
    {
        lock (m_lock)
        {
            using var transaction = m_connection.BeginTransaction();
            T result = _work(transaction);
            transaction.Commit();
            return result;
        }
    }

    /// <summary>Like <see cref="Run{T}"/>, but the work decides: null rolls back and is returned as it is.</summary>
    public T? RunOrRollBack<T>(Func<SqliteTransaction, T?> _work) where T : class
    {
        lock (m_lock)
        {
            using var transaction = m_connection.BeginTransaction();
            T? result = _work(transaction);
            if (result is null)
                transaction.Rollback();
            else
                transaction.Commit();
            return result;
        }
    }

    public void Dispose()
    {
        lock (m_lock)
            m_connection.Dispose();
    }
}

/// <summary>Commands on a transaction's connection, with named parameters.</summary>
internal static class Sql
{
    public static SqliteCommand Command(this SqliteTransaction _tx, string _text, params (string name, object? value)[] _args)
    {
        var command = _tx.Connection!.CreateCommand();
        command.Transaction = _tx;
        command.CommandText = _text;
        foreach (var (name, value) in _args)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public static int Execute(this SqliteTransaction _tx, string _text, params (string, object?)[] _args)
    {
        using var command = _tx.Command(_text, _args);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(this SqliteTransaction _tx, string _text, params (string, object?)[] _args)
    {
        using var command = _tx.Command(_text, _args);
        object? value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }
}

/// <summary>Files and folders readable by their owner only.</summary>
internal static class PrivateFile
{
    const UnixFileMode Owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void Folder(string _path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(_path);
            return;
        }
        Directory.CreateDirectory(_path, Owner | UnixFileMode.UserExecute);
        File.SetUnixFileMode(_path, Owner | UnixFileMode.UserExecute);
    }

    /// <summary>Creates the file empty when missing, and makes it the owner's alone either way.</summary>
    public static void Create(string _path)
    {
        if (!File.Exists(_path))
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = Owner;
            try
            {
                using var _ = new FileStream(_path, options);
            }
            catch (IOException) when (File.Exists(_path))
            {
            }
        }
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(_path, Owner);
    }

    /// <summary>Writes a whole file the owner alone reads: temporary file of this process, flush to disk, rename.</summary>
    public static void Write(string _path, string _text)
    {
        string temp = _path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = Owner;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(System.Text.Encoding.UTF8.GetBytes(_text));
            stream.Flush(true);
        }
        File.Move(temp, _path, true);
    }

    public static string? Read(string _path) => File.Exists(_path) ? File.ReadAllText(_path, System.Text.Encoding.UTF8) : null;
}
