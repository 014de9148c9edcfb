/*
 * Defines the tables as one SQL script that ServerDatabase runs each time it is constructed.
 * Because of IF NOT EXISTS, a second run changes nothing. For the same reason, a column added here
 * reaches only files that do not have the table yet; existing ones need an ALTER TABLE.
 */
namespace Kora.Server.Data;

internal static class Schema
{
    /// <summary>
    /// The keys carry rules the stores rely on. SaveProgress names (code, course, slot_id) in its
    /// ON CONFLICT clause, so that key must stay as it is; INSERT OR IGNORE and OR REPLACE depend
    /// on the other unique keys in the same way. Deleting a student removes its devices, progress,
    /// sessions, costumes and reviews by cascade, but a parent or school that still has students
    /// cannot be deleted. The column last_student_id has no foreign key, so the database does not
    /// check it.
    /// </summary>
    public const string Sql = """
        CREATE TABLE IF NOT EXISTS schools (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL UNIQUE COLLATE NOCASE,
            created TEXT NOT NULL);

        CREATE TABLE IF NOT EXISTS parents (
            id TEXT PRIMARY KEY,
            email TEXT NOT NULL UNIQUE COLLATE NOCASE,
            password_hash TEXT NOT NULL,
            last_student_id TEXT,
            created TEXT NOT NULL);

        CREATE TABLE IF NOT EXISTS sessions (
            token_hash TEXT PRIMARY KEY,
            parent_id TEXT NOT NULL REFERENCES parents(id) ON DELETE CASCADE,
            device_id TEXT NOT NULL,
            created TEXT NOT NULL);

        CREATE TABLE IF NOT EXISTS students (
            code TEXT PRIMARY KEY,
            school_id INTEGER REFERENCES schools(id),
            parent_id TEXT REFERENCES parents(id),
            name TEXT NOT NULL,
            surname TEXT NOT NULL,
            zurdo INTEGER NOT NULL DEFAULT 0,
            points INTEGER NOT NULL DEFAULT 0,
            last_update TEXT NOT NULL,
            cara TEXT NOT NULL DEFAULT '',
            cuerpo TEXT NOT NULL DEFAULT '',
            traje TEXT NOT NULL DEFAULT '',
            pelo TEXT NOT NULL DEFAULT '',
            barba TEXT NOT NULL DEFAULT '',
            gafas TEXT NOT NULL DEFAULT '',
            gorro TEXT NOT NULL DEFAULT '',
            accesorio TEXT NOT NULL DEFAULT '',
            created TEXT NOT NULL);

        CREATE TABLE IF NOT EXISTS student_devices (
            code TEXT NOT NULL REFERENCES students(code) ON DELETE CASCADE,
            device_id TEXT NOT NULL,
            linked TEXT NOT NULL,
            PRIMARY KEY (code, device_id));

        CREATE TABLE IF NOT EXISTS progress (
            code TEXT NOT NULL REFERENCES students(code) ON DELETE CASCADE,
            course INTEGER NOT NULL,
            slot_id TEXT NOT NULL,
            stars INTEGER NOT NULL,
            comodines INTEGER NOT NULL,
            area_id INTEGER NOT NULL DEFAULT 0,
            last_update TEXT NOT NULL,
            received TEXT NOT NULL,
            PRIMARY KEY (code, course, slot_id));

        CREATE TABLE IF NOT EXISTS robot_sessions (
            id INTEGER PRIMARY KEY,
            code TEXT NOT NULL REFERENCES students(code) ON DELETE CASCADE,
            points INTEGER NOT NULL,
            success INTEGER NOT NULL,
            slots_failed TEXT NOT NULL,
            last_update TEXT NOT NULL,
            received TEXT NOT NULL);

        CREATE TABLE IF NOT EXISTS costumes_available (
            code TEXT NOT NULL REFERENCES students(code) ON DELETE CASCADE,
            id_costume_item TEXT NOT NULL,
            date_when_available TEXT NOT NULL,
            categorie INTEGER NOT NULL,
            equipped_by_default INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (code, id_costume_item));

        CREATE TABLE IF NOT EXISTS refuerzos (
            code TEXT NOT NULL REFERENCES students(code) ON DELETE CASCADE,
            course INTEGER NOT NULL,
            slot_id TEXT NOT NULL,
            PRIMARY KEY (code, course, slot_id));
        """;
}
