using System.Net.Sockets;

namespace Korvale.Server.Storage;

/// <summary>Failures of the outside engines the store and the rank index run on (the database
/// gone, a connection cut, a time-out), told apart from faults of the server's own code, and
/// put in one plain line for the log.</summary>
public static class StoreFailures
{
    public static bool IsOutside(Exception e) => e is Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException
        or StackExchange.Redis.RedisException or TimeoutException or IOException or SocketException or ObjectDisposedException
        || (e is InvalidOperationException && e.Source is "Npgsql" or "StackExchange.Redis");

    /// <summary>The failure's kind and first line: no stack, no connection string.</summary>
    public static string Line(Exception e)
    {
        string message = e.Message;
        int end = message.IndexOfAny(['\r', '\n']);
        if (end >= 0)
        {
            message = message[..end];
        }
        if (message.Length > 300)
        {
            message = message[..300];
        }
        return $"{e.GetType().Name}: {message}";
    }
}
