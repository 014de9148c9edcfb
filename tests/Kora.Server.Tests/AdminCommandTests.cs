/*
 * Runs the admin commands inside the test process and checks their exit codes, output and effect
 * on the data. Run gives every command the same temporary data directory, so a school added by one
 * call is there for the next. The main test then starts the server on that directory, to show that
 * what the commands stored is what the service serves.
 */
using Kora.Server.Admin;
using Kora.Server.Data;
using Kora.Server.Hosting;

namespace Kora.Server.Tests;

public sealed class AdminCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kora-admin-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Wraps the arguments as "admin ... --data-dir dir" and captures both writers. Out is trimmed
    /// so that a printed code can be compared and reused without its line end.
    /// </summary>
    private (int Exit, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var exit = AdminCommands.Run(new CommandLine(args.Prepend("admin").Append("--data-dir").Append(_dir)), o, e);
        return (exit, o.ToString().Trim(), e.ToString());
    }

    [Fact]
    public async Task A_student_added_by_the_admin_can_log_in_with_the_printed_code()
    {
        Assert.Equal(0, Run("school", "add", "--name", "CEIP Sant Jordi").Exit);
        var (exit, code, _) = Run("student", "add", "--school", "ceip sant jordi", "--name", "Marta", "--surname", "Soler");
        Assert.Equal(0, exit);
        Assert.Matches($"^[{StudentCodes.Alphabet}]{{8,}}$", code);
        // The code is given in lower case and must still find the student, as the school name did
        // above.
        Assert.Equal(0, Run("student", "assign-review", "--code", code.ToLowerInvariant(), "--slot", "ORT_3_04", "--course", "3").Exit);
        Assert.Contains(code, Run("student", "list", "--school", "CEIP Sant Jordi").Out);

        // Port 0 lets the system choose a free port, so the client has to take the address from
        // host.BaseAddress.
        await using var host = await KoraServerApp.StartAsync("http://127.0.0.1:0", _dir);
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        var login = await http.GetStringAsync($"verba/login/{code}/kora-valencia/dev");
        Assert.Contains($"\"studentId\":\"{code}\"", login);
        var reviews = await http.GetStringAsync($"verba/getRefuerzos/{code}");
        Assert.Contains("\"slotId\":\"ORT_3_04\",\"course\":3", reviews);
    }

    /// <summary>
    /// Exit code 2 stands for a required option left out, such as --name; 1 is for a complete
    /// command that is refused and for the unknown verb "remove".
    /// </summary>
    [Theory]
    [InlineData(1, "student", "add", "--school", "Nowhere", "--name", "A")]
    [InlineData(2, "student", "add", "--school", "Nowhere")]
    [InlineData(1, "student", "assign-review", "--code", "NOSUCH99", "--slot", "S", "--course", "1")]
    [InlineData(1, "student", "assign-review", "--code", "NOSUCH99", "--slot", "S", "--course", "9")]
    [InlineData(2, "school", "add")]
    [InlineData(1, "school", "remove")]
    public void Admin_mistakes_exit_non_zero_with_a_message(int expectedExit, params string[] args)
    {
        var (exit, _, err) = Run(args);
        Assert.Equal(expectedExit, exit);
        Assert.False(string.IsNullOrWhiteSpace(err));
    }

    [Fact]
    public void A_school_is_added_once()
    {
        Assert.Equal(0, Run("school", "add", "--name", "CEIP A").Exit);
        Assert.Equal(1, Run("school", "add", "--name", "ceip a").Exit);
    }

    public void Dispose()
    {
        // Database files are released before the directory is deleted. An IOException is
        // swallowed, which also covers a directory that was never created.
        ServerDatabase.ReleaseFiles();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
