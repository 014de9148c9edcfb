/*
 * Creates schools and students and reads back all that is stored about a student. Public methods
 * open a connection per call and normalize the code they are given, so callers may pass it as
 * typed. The internal overloads work on a caller's connection instead, and InsertStudent can also
 * join a caller's transaction, which is how ParentStore registers a first player. Apart from
 * single creations, links and reviews, changes to player data go through PlayerDataWrites.
 */
using Microsoft.Data.Sqlite;

namespace Kora.Server.Data;

/// <summary>Schools, students and what the service reads back about a student.</summary>
public sealed class StudentStore
{
    /// <summary>
    /// Fills the mandatory last_update column until a device first reports, so readers get a date
    /// text instead of null.
    /// </summary>
    public const string NeverUpdated = "01/01/0001 00:00:00";
    /// <summary>
    /// ReadStudent reads these by position, so the order is fixed: 0 is code, 6 to 13 are the
    /// outfit parts, 14 is school_id and 15 parent_id. Change both together.
    /// </summary>
    private const string StudentColumns =
        "code, name, surname, zurdo, points, last_update, cara, cuerpo, traje, pelo, barba, gafas, gorro, accesorio, school_id, parent_id";

    private readonly ServerDatabase _db;
    private readonly TimeProvider _clock;

    public StudentStore(ServerDatabase db, TimeProvider clock) { _db = db; _clock = clock; }

    /// <summary>Adds a school; false when one with that name (ignoring case) exists already.</summary>
    public bool AddSchool(string name)
    {
        using var c = _db.Open();
        // OR IGNORE skips a duplicate name without an error and reports 0 changed rows; a new
        // school reports 1.
        return Sql.Execute(c, "INSERT OR IGNORE INTO schools(name, created) VALUES (@name, @now)",
            ("@name", name), ("@now", Sql.Now(_clock))) == 1;
    }

    public long? FindSchoolId(string name)
    {
        using var c = _db.Open();
        // SQLite integers arrive as boxed long, and the cast turns a missing row into null.
        return Sql.Scalar(c, "SELECT id FROM schools WHERE name = @name", ("@name", name)) as long?;
    }

    /// <summary>Creates a school student and returns the new code, or null when the school is unknown.</summary>
    public string? AddSchoolStudent(string schoolName, string name, string surname)
    {
        var schoolId = FindSchoolId(schoolName);
        if (schoolId is null) return null;
        using var c = _db.Open();
        // Without a transaction the single insert commits by itself.
        return InsertStudent(c, null, schoolId, null, name, surname, StudentCodes.SchoolCodeLength);
    }

    /// <summary>
    /// Returns the code it drew. Pass schoolId for a school student or parentId for a parent's
    /// player. With a transaction, the row becomes final only when the caller commits.
    /// </summary>
    internal string InsertStudent(SqliteConnection c, SqliteTransaction? tx, long? schoolId, string? parentId,
        string name, string surname, int codeLength)
    {
        // Drawing and inserting, rather than checking first, leaves the primary key to decide
        // whether a code is free. Attempts run from 0 to 10, so after eleven failed draws the
        // filter no longer matches and the exception reaches the caller.
        for (var attempt = 0; ; attempt++)
        {
            var code = StudentCodes.New(codeLength);
            try
            {
                using var cmd = Sql.Command(c,
                    "INSERT INTO students(code, school_id, parent_id, name, surname, last_update, created) " +
                    "VALUES (@code, @school, @parent, @name, @surname, @never, @now)",
                    ("@code", code), ("@school", schoolId), ("@parent", parentId), ("@name", name),
                    ("@surname", surname), ("@never", NeverUpdated), ("@now", Sql.Now(_clock)));
                // A constraint failure undoes just this statement and leaves the transaction open,
                // so the next draw can run inside it.
                cmd.Transaction = tx;
                cmd.ExecuteNonQuery();
                return code;
            }
            catch (SqliteException e) when (Sql.IsUniqueViolation(e) && attempt < 10)
            {
                // A code already taken: draw another.
            }
        }
    }

    /// <summary>
    /// Trims and upper-cases first, so " abc2 " finds the student stored as "ABC2". Null when no
    /// student has the code.
    /// </summary>
    public StudentRecord? Find(string typedCode)
    {
        using var c = _db.Open();
        return Find(c, StudentCodes.Normalize(typedCode));
    }

    /// <summary>
    /// Expects a code already normalized: the comparison is case-sensitive, and a lower-case code
    /// would find nothing.
    /// </summary>
    internal static StudentRecord? Find(SqliteConnection c, string code) =>
        Sql.Query(c, $"SELECT {StudentColumns} FROM students WHERE code = @code", ReadStudent, ("@code", code))
            .FirstOrDefault();

    /// <summary>
    /// Works only on rows selected with StudentColumns. The last two columns alone may be NULL,
    /// hence their checks.
    /// </summary>
    internal static StudentRecord ReadStudent(SqliteDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetString(5),
        new Outfit(r.GetString(6), r.GetString(7), r.GetString(8), r.GetString(9), r.GetString(10),
            r.GetString(11), r.GetString(12), r.GetString(13)),
        r.IsDBNull(14) ? null : r.GetInt64(14), r.IsDBNull(15) ? null : r.GetString(15));

    /// <summary>
    /// An unknown school gives an empty list, not an error, because the subquery yields NULL and
    /// matches no row. The code breaks ties between equal creation times.
    /// </summary>
    public IReadOnlyList<StudentRecord> ListSchoolStudents(string schoolName)
    {
        using var c = _db.Open();
        return Sql.Query(c,
            $"SELECT {StudentColumns} FROM students WHERE school_id = (SELECT id FROM schools WHERE name = @name) ORDER BY created, code",
            ReadStudent, ("@name", schoolName));
    }

    public IReadOnlyList<StudentRecord> ListParentPlayers(string parentId)
    {
        using var c = _db.Open();
        return ListParentPlayers(c, parentId);
    }

    /// <summary>
    /// Oldest player first; rowid settles equal times by order of insertion, which the random code
    /// could not.
    /// </summary>
    internal static List<StudentRecord> ListParentPlayers(SqliteConnection c, string parentId) =>
        Sql.Query(c, $"SELECT {StudentColumns} FROM students WHERE parent_id = @parent ORDER BY created, rowid",
            ReadStudent, ("@parent", parentId));

    /// <summary>
    /// An unknown code and a player without progress both give an empty list; callers that must
    /// tell them apart use Find first, as the endpoints do.
    /// </summary>
    public IReadOnlyList<ProgressRecord> GetProgress(string code)
    {
        using var c = _db.Open();
        return Sql.Query(c,
            "SELECT slot_id, course, stars, comodines, area_id, last_update FROM progress WHERE code = @code ORDER BY course, slot_id",
            r => new ProgressRecord(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetString(5)),
            ("@code", StudentCodes.Normalize(code)));
    }

    /// <summary>
    /// Ordered by id, so in the order the reports arrived, whatever dates the devices sent.
    /// </summary>
    public IReadOnlyList<RobotSessionRecord> GetRobotSessions(string code)
    {
        using var c = _db.Open();
        return Sql.Query(c,
            "SELECT points, success, slots_failed, last_update FROM robot_sessions WHERE code = @code ORDER BY id",
            r => new RobotSessionRecord(r.GetInt32(0), r.GetInt32(1), r.GetString(2), r.GetString(3)),
            ("@code", StudentCodes.Normalize(code)));
    }

    public IReadOnlyList<CostumeAvailableRecord> GetCostumesAvailable(string code)
    {
        using var c = _db.Open();
        return Sql.Query(c,
            "SELECT id_costume_item, date_when_available, categorie, equipped_by_default FROM costumes_available WHERE code = @code ORDER BY rowid",
            r => new CostumeAvailableRecord(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3)),
            ("@code", StudentCodes.Normalize(code)));
    }

    /// <summary>Proposes a unit for review to a student; false when the code is unknown.</summary>
    public bool AssignReview(string code, int course, string slotId)
    {
        using var c = _db.Open();
        var normalized = StudentCodes.Normalize(code);
        // OR IGNORE does not cover foreign-key failures, so without this check an unknown code
        // would throw instead of returning false.
        if (Find(c, normalized) is null) return false;
        // Assigning the same unit again keeps the first row and its place in the list, and still
        // returns true.
        Sql.Execute(c, "INSERT OR IGNORE INTO refuerzos(code, course, slot_id) VALUES (@code, @course, @slot)",
            ("@code", normalized), ("@course", course), ("@slot", slotId));
        return true;
    }

    /// <summary>
    /// Oldest assignment first. The rows are only read, so a review stays listed on later calls.
    /// </summary>
    public IReadOnlyList<ReviewRecord> GetReviews(string code)
    {
        using var c = _db.Open();
        return Sql.Query(c, "SELECT slot_id, course FROM refuerzos WHERE code = @code ORDER BY rowid",
            r => new ReviewRecord(r.GetString(0), r.GetInt32(1)), ("@code", StudentCodes.Normalize(code)));
    }

    /// <summary>
    /// Linking a device again replaces its row and so renews the linked time. The code must belong
    /// to a student: otherwise the foreign key makes the insert throw, so look the student up
    /// first.
    /// </summary>
    public void LinkDevice(string code, string deviceId)
    {
        using var c = _db.Open();
        Sql.Execute(c, "INSERT OR REPLACE INTO student_devices(code, device_id, linked) VALUES (@code, @device, @now)",
            ("@code", StudentCodes.Normalize(code)), ("@device", deviceId), ("@now", Sql.Now(_clock)));
    }

    /// <summary>
    /// Sorted by device id, not by time of linking.
    /// </summary>
    public IReadOnlyList<string> LinkedDevices(string code)
    {
        using var c = _db.Open();
        return Sql.Query(c, "SELECT device_id FROM student_devices WHERE code = @code ORDER BY device_id",
            r => r.GetString(0), ("@code", StudentCodes.Normalize(code)));
    }

    /// <summary>
    /// Removes the link of this one student; other students on the device keep theirs. A link that
    /// does not exist is ignored.
    /// </summary>
    public void UnlinkDevice(string code, string deviceId)
    {
        using var c = _db.Open();
        Sql.Execute(c, "DELETE FROM student_devices WHERE code = @code AND device_id = @device",
            ("@code", StudentCodes.Normalize(code)), ("@device", deviceId));
    }
}
