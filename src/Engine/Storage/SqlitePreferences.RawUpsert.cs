using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Shadowline.Engine;

// A changed value is written from the frame thread. Through SqliteCommand every write boxed its
// numbers and built a reader (about 680 bytes); one prepared statement stepped directly, with the
// text encoded into a buffer kept between writes, allocates nothing once the buffer has grown.
// It is still one autocommitted statement, so a value set is in the WAL before the set returns.
public sealed partial class SqlitePreferences
{
    private sqlite3_stmt? _upsertRaw;
    private byte[] _utf8 = new byte[256];
    private string? _rawKey, _rawText;
    private Kind _rawKind;
    private int _rawInt;
    private double _rawReal;

    private void PrepareRawUpsert()
    {
        var handle = _db.Handle!;
        // The frame thread gives up on a file another program holds after a second, as the commands do.
        raw.sqlite3_busy_timeout(handle, FrameCommandTimeoutSeconds * 1000);
        int rc = raw.sqlite3_prepare_v2(handle, UpsertSql, out var stmt);
        if (rc != raw.SQLITE_OK) { stmt.Dispose(); throw RawError(rc); }
        _upsertRaw = stmt;
    }

    private void StepRawUpsert()
    {
        var stmt = _upsertRaw!;
        var key = _rawKey!;
        var text = _rawText;
        int need = Encoding.UTF8.GetMaxByteCount(key.Length) + (text is null ? 0 : Encoding.UTF8.GetMaxByteCount(text.Length));
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int keyBytes = Encoding.UTF8.GetBytes(key, _utf8);
        raw.sqlite3_bind_text(stmt, 1, new ReadOnlySpan<byte>(_utf8, 0, keyBytes));
        raw.sqlite3_bind_int(stmt, 2, (int)_rawKind);
        if (_rawKind == Kind.String) raw.sqlite3_bind_null(stmt, 3);
        else raw.sqlite3_bind_int(stmt, 3, _rawInt);
        if (double.IsNaN(_rawReal)) raw.sqlite3_bind_null(stmt, 4);
        else raw.sqlite3_bind_double(stmt, 4, _rawReal);
        if (text is null) raw.sqlite3_bind_null(stmt, 5);
        else
        {
            int textBytes = Encoding.UTF8.GetBytes(text, _utf8.AsSpan(keyBytes));
            raw.sqlite3_bind_text(stmt, 5, new ReadOnlySpan<byte>(_utf8, keyBytes, textBytes));
        }
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        if (rc != raw.SQLITE_DONE) throw RawError(rc);
    }

    private SqliteException RawError(int rc)
    {
        var handle = _db.Handle!;
        return new SqliteException($"SQLite Error {rc}: '{raw.sqlite3_errmsg(handle).utf8_to_string()}'.", rc, raw.sqlite3_extended_errcode(handle));
    }
}
