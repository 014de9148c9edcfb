/*
 * Carries out the admin command line: Run picks a handler from the two words after "admin", and
 * the handler reads its options, calls the store and prints plain lines meant to be easy to reuse.
 * Results go to the output writer and problems to the error writer. The exit code is 0 for
 * success, 2 for a missing word or option, and 1 when a complete command is refused. The
 * database's files are released whichever way a handler ends.
 */
using Kora.Server.Data;
using Kora.Server.Hosting;

namespace Kora.Server.Admin;

/// <summary>
/// "admin school add|list", "admin student add|list|assign-review": run against the data directory
/// directly, with or without the service running.
/// </summary>
public static class AdminCommands
{
    public const string Usage = """
        usage: kora server admin school add --name NAME [--data-dir DIR]
               kora server admin school list [--data-dir DIR]
               kora server admin student add --school NAME --name N --surname S [--data-dir DIR]
               kora server admin student list --school NAME [--data-dir DIR]
               kora server admin student assign-review --code CODE --slot SLOT_ID --course N [--data-dir DIR]
        """;

    public static int Run(CommandLine cl, TextWriter output, TextWriter errors)
    {
        var words = cl.Words.Skip(1).ToArray(); // after "admin"
        // Catches "admin" and "admin school" alike, before the database object is built.
        if (cl.Problem is not null || words.Length < 2)
        {
            errors.WriteLine(cl.Problem ?? "missing admin command");
            errors.WriteLine(Usage);
            return 2;
        }
        var db = new ServerDatabase(cl.DataDir);
        var students = new StudentStore(db, TimeProvider.System);
        try
        {
            // An unknown pair, such as "school remove", ends in Fail and so gives 1, unlike a
            // command with too few words.
            return (words[0], words[1]) switch
            {
                ("school", "add") => SchoolAdd(cl, students, output, errors),
                ("school", "list") => SchoolList(db, output),
                ("student", "add") => StudentAdd(cl, students, output, errors),
                ("student", "list") => StudentList(cl, students, output, errors),
                ("student", "assign-review") => AssignReview(cl, students, output, errors),
                _ => Fail(errors, $"unknown admin command: {string.Join(' ', words)}\n{Usage}"),
            };
        }
        finally
        {
            ServerDatabase.ReleaseFiles();
        }
    }

    /// <summary>
    /// Prints the name as stored, which is the option's value without surrounding blanks.
    /// </summary>
    private static int SchoolAdd(CommandLine cl, StudentStore students, TextWriter output, TextWriter errors)
    {
        var name = Required(cl, "name", errors);
        if (name is null) return 2;
        if (!students.AddSchool(name)) return Fail(errors, $"a school named \"{name}\" exists already");
        output.WriteLine(name);
        return 0;
    }

    /// <summary>
    /// Queries the table directly instead of going through StudentStore; with no schools it prints
    /// nothing and still returns 0.
    /// </summary>
    private static int SchoolList(ServerDatabase db, TextWriter output)
    {
        using var c = db.Open();
        foreach (var name in Sql.Query(c, "SELECT name FROM schools ORDER BY name", r => r.GetString(0))) output.WriteLine(name);
        return 0;
    }

    private static int StudentAdd(CommandLine cl, StudentStore students, TextWriter output, TextWriter errors)
    {
        var school = Required(cl, "school", errors);
        // Asked for only when the school is there, so just the first missing option is reported,
        // with one copy of the usage text.
        var name = school is null ? null : Required(cl, "name", errors);
        if (school is null || name is null) return 2;
        // The surname may be left out and is then stored as empty text. The result is the new
        // student's code, or null when the school doesn't exist.
        var code = students.AddSchoolStudent(school, name, cl.Get("surname") ?? "");
        if (code is null) return Fail(errors, $"no school named \"{school}\" (add it with: admin school add --name \"{school}\")");
        output.WriteLine(code);
        return 0;
    }

    /// <summary>
    /// One student per line, with code, name and surname separated by tabs.
    /// </summary>
    private static int StudentList(CommandLine cl, StudentStore students, TextWriter output, TextWriter errors)
    {
        var school = Required(cl, "school", errors);
        if (school is null) return 2;
        foreach (var s in students.ListSchoolStudents(school)) output.WriteLine($"{s.Code}\t{s.Name}\t{s.Surname}");
        return 0;
    }

    private static int AssignReview(CommandLine cl, StudentStore students, TextWriter output, TextWriter errors)
    {
        var code = Required(cl, "code", errors);
        var slot = code is null ? null : Required(cl, "slot", errors);
        var courseText = slot is null ? null : Required(cl, "course", errors);
        // Each option is read only if the one before it was found, so a course text here means
        // that code and slot are set too; the "!" marks below rest on that.
        if (courseText is null) return 2;
        // Text that isn't a number, 0 and 7 are all refused with exit code 1, before anything is
        // written.
        if (!int.TryParse(courseText, out var course) || course is < 1 or > 6) return Fail(errors, "--course must be 1 to 6");
        if (!students.AssignReview(code!, course, slot!)) return Fail(errors, $"no student with code \"{code}\"");
        // The code is printed in its normalized form, which can differ from what was typed.
        output.WriteLine($"{StudentCodes.Normalize(code!)}\t{course}\t{slot}");
        return 0;
    }

    /// <summary>
    /// Blank text counts as missing. The error and usage are written here, so a caller that gets
    /// null only has to return 2.
    /// </summary>
    private static string? Required(CommandLine cl, string name, TextWriter errors)
    {
        var v = cl.Get(name);
        if (!string.IsNullOrWhiteSpace(v)) return v.Trim();
        errors.WriteLine($"missing --{name}");
        errors.WriteLine(Usage);
        return null;
    }

    /// <summary>
    /// Hands back the exit code so that callers can report and return in one statement.
    /// </summary>
    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        return 1;
    }
}
