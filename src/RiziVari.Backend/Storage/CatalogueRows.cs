/*
 * Copies the seeded match types, metadata definitions, leaderboards and currencies into their
 * tables through the caller's Db, and so within its transaction. The plain INSERTs have no
 * conflict handling, so this belongs to a new database and not to every start.
 */
using System.Text.Json;
using RiziVari.Backend.Contracts.Catalogue;

namespace RiziVari.Backend.Storage;

/// <summary>The catalogue a new database starts with, on either storage.</summary>
internal static class CatalogueRows
{
    public static void Insert(Db db)
    {
        // Counts from 0 in seed order, so reordering the seeded match types changes their stored
        // positions.
        var position = 0;
        foreach (var t in CatalogueSeed.MatchTypes)
            db.Exec("INSERT INTO match_types (key, name, turn_timeout, waiting_timeout, position) VALUES (@k, @n, @t, @w, @p)",
                ("@k", t.Key), ("@n", t.Name), ("@t", t.DefaultTurnTimeout), ("@w", t.DefaultWaitingTimeout), ("@p", position++));
        foreach (var m in CatalogueSeed.Metadata)
            db.Exec("INSERT INTO metadata_definitions (key, name, custom_data) VALUES (@k, @n, @d)",
                ("@k", m.Key), ("@n", m.Name), ("@d", JsonSerializer.Serialize(m.CustomData)));
        // Enums are stored as their numbers, so renumbering their members would change what
        // existing rows mean.
        foreach (var l in CatalogueSeed.Leaderboards)
            db.Exec("""
                INSERT INTO leaderboards (key, kind, reset_type, reset_hours, reset_minutes, reset_day_of_week, reset_day_of_month)
                VALUES (@k, @kind, @r, @h, @m, @dw, @dm)
                """,
                ("@k", l.Key), ("@kind", (int)l.Kind), ("@r", (int)l.ResetType), ("@h", l.ResetTimeHours),
                ("@m", l.ResetTimeMinutes), ("@dw", (int)l.ResetDayOfTheWeek), ("@dm", l.ResetDayOfTheMonth));
        foreach (var c in CatalogueSeed.Currencies)
            db.Exec("INSERT INTO currencies (key) VALUES (@k)", ("@k", c));
    }
}
