/*
 * Creates an empty event store for one test and removes it afterwards, on SQLite or PostgreSQL.
 * The constructor prepares the place and sets Address, Open returns a store on it, and Dispose
 * deletes the folder or drops the database. Stores from Open belong to the caller and should be
 * disposed before this object. Backends and PostgresWanted decide whether the PostgreSQL half runs
 * at all.
 */
using Npgsql;

namespace Rallix.AnalyticsServer.Tests;

/// <summary>
/// A fresh, empty store of one back end per test: a temporary SQLite file, or a new database on the PostgreSQL
/// server named by RALLIX_TEST_POSTGRES (dropped again at the end).
/// </summary>
public sealed class TestDatabase : IDisposable
{
    public const string PostgresVariable = "RALLIX_TEST_POSTGRES";
    /// <summary>
    /// Only the fields of the chosen back end are set, and Dispose tells by them what there is to
    /// clean up.
    /// </summary>
    readonly string? _folder;
    readonly string? _adminConnection;
    readonly string? _database;

    public TestDatabase(string backend)
    {
        Backend = backend;
        if (backend == "sqlite")
        {
            _folder = Directory.CreateTempSubdirectory("rallix-analytics-").FullName;
            Address = Path.Combine(_folder, "events.db");
        }
        else
        {
            var server = Environment.GetEnvironmentVariable(PostgresVariable);
            if (string.IsNullOrEmpty(server))
                Assert.Fail($"{PostgresVariable} is not set: .ci/run starts a PostgreSQL server and sets it (postgres://USER@HOST:PORT/DB)");
            // Twelve random hex digits keep parallel runs apart. The name has only lower-case
            // letters, digits and underscores, so it can stand unquoted in SQL.
            _database = "rallix_test_" + Guid.NewGuid().ToString("N")[..12];
            // The probe is never opened; its constructor throws for an address of another scheme,
            // before the address is taken apart.
            using (var probe = new PostgresEventStore(server))
                _adminConnection = ConnectionString(server);
            using (var admin = new NpgsqlConnection(_adminConnection))
            {
                admin.Open();
                // A database name cannot be passed as a parameter, so it is put into the text; it
                // is made above and holds no outside input.
                using var create = new NpgsqlCommand($"CREATE DATABASE {_database}", admin);
                create.ExecuteNonQuery();
            }
            var slash = server.LastIndexOf('/');
            Address = server[..(slash + 1)] + _database;
        }
    }

    public string Backend { get; }

    /// <summary>What the server's --db takes.</summary>
    public string Address { get; }

    public SqlEventStore Open() => Backend == "sqlite" ? new SqliteEventStore(Address) : new PostgresEventStore(Address);

    /// <summary>The back ends to run a test on: SQLite always, PostgreSQL when its server is set (and always in CI, where a missing one fails).</summary>
    public static TheoryData<string> Backends
    {
        get
        {
            var data = new TheoryData<string> { "sqlite" };
            if (PostgresWanted) data.Add("postgres");
            return data;
        }
    }

    /// <summary>
    /// CI alone is enough to make this true. Without a server address the constructor then fails
    /// the test, where elsewhere it would be skipped.
    /// </summary>
    public static bool PostgresWanted =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresVariable)) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public void Dispose()
    {
        if (_folder != null)
        {
            // Pooled connections still hold the file open, which can stop the folder from being
            // deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(_folder, recursive: true);
        }
        if (_adminConnection != null)
        {
            NpgsqlConnection.ClearAllPools();
            // Connects to the server's own database, because PostgreSQL cannot drop the one a
            // session is connected to. FORCE ends sessions that are still open on the test
            // database.
            using var admin = new NpgsqlConnection(_adminConnection);
            admin.Open();
            using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)", admin);
            drop.ExecuteNonQuery();
        }
    }

    static string ConnectionString(string url)
    {
        var uri = new Uri(url);
        // Splits at the first colon only, so a password with a colon stays whole, and splits
        // before unescaping, so an encoded colon does not count as the separator.
        var user = uri.UserInfo.Split(':', 2);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.Port > 0 ? uri.Port : 5432,
            Username = Uri.UnescapeDataString(user[0]),
            Database = uri.AbsolutePath.TrimStart('/') is { Length: > 0 } db ? db : "postgres",
            Pooling = false,
        };
        if (user.Length > 1) builder.Password = Uri.UnescapeDataString(user[1]);
        return builder.ToString();
    }
}
