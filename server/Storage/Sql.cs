/*
 * Builds and runs single SQL commands on either database. ExecuteAsync and ScalarAsync make a
 * command through Command, run it and dispose of it; a caller that reads rows uses Command
 * directly and disposes of it itself.
 */
using System.Data.Common;

namespace Skitter.Server.Storage;

/// <summary>Commands with parameters only: no value ever becomes part of the SQL text.</summary>
internal static class Sql
{
    public static DbCommand Command(DbConnection c, DbTransaction tx, string text, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = text;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET parameters express an SQL NULL as DBNull, not as a null reference.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public static async Task<int> ExecuteAsync(DbConnection c, DbTransaction tx, string text, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, text, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// No row and an SQL NULL both come back as null, so callers can supply a default with ??.
    /// </summary>
    public static async Task<object> ScalarAsync(DbConnection c, DbTransaction tx, string text, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, text, args);
        var v = await cmd.ExecuteScalarAsync(ct);
        return v is DBNull ? null : v;
    }
}
