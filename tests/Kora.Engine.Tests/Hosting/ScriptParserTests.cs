/*
 * Pins the script text format by passing whole scripts to ScriptParser.Parse and comparing what
 * comes back. Accepted scripts must yield ScriptCommand values that match field by field,
 * including the source line. Refused ones must throw a ScriptParseException whose Line and Message
 * both point at the bad line.
 */
using Kora.Engine.Hosting.Scenario;

namespace Kora.Engine.Tests.Hosting;

public class ScriptParserTests
{
    [Fact]
    public void Reads_every_command_and_skips_blank_and_comment_lines()
    {
        var script = ScriptParser.Parse("""
            # start-up
            waitscene Start 20

            wait 0.5
            tap Canvas/Panel/BtnPlay
            tap "Btn Play"
            type InputEmail anna@example.org
            type "Input Name" Mercè Pérez
              # indented comment
            key Enter
            screenshot /tmp/shot one.png
            quit
            """);

        Assert.Equal(new[]
        {
            new ScriptCommand(2, ScriptVerb.WaitScene, "Start", Seconds: 20),
            new ScriptCommand(4, ScriptVerb.Wait, Seconds: 0.5),
            new ScriptCommand(5, ScriptVerb.Tap, "Canvas/Panel/BtnPlay"),
            new ScriptCommand(6, ScriptVerb.Tap, "Btn Play"),
            new ScriptCommand(7, ScriptVerb.Type, "InputEmail", "anna@example.org"),
            new ScriptCommand(8, ScriptVerb.Type, "Input Name", "Mercè Pérez"),
            new ScriptCommand(10, ScriptVerb.Key, "Enter"),
            new ScriptCommand(11, ScriptVerb.Screenshot, "/tmp/shot one.png"),
            new ScriptCommand(12, ScriptVerb.Quit),
        }, script);
    }

    [Fact]
    public void Waitscene_without_timeout_gets_the_default()
    {
        var c = Assert.Single(ScriptParser.Parse("waitscene Home"));
        Assert.Equal(ScenarioDriver.DefaultSceneTimeout, c.Seconds);
    }

    [Theory]
    [InlineData("clik Button", 1, "unknown command \"clik\"")]
    [InlineData("wait\n", 1, "is not a number")]
    [InlineData("\n\nwait soon", 3, "\"soon\" is not a number")]
    [InlineData("wait -1", 1, "is not a number")]
    [InlineData("wait 1 2", 1, "unexpected \"2\"")]
    [InlineData("waitscene", 1, "waitscene needs a scene name")]
    [InlineData("waitscene Home later", 1, "\"later\" is not a number")]
    [InlineData("tap", 1, "tap needs an object path")]
    [InlineData("tap \"Btn Play", 1, "unclosed quote")]
    [InlineData("type Field", 1, "type needs the text to type")]
    [InlineData("key Enterr", 1, "unknown key \"Enterr\"")]
    [InlineData("key 3", 1, "unknown key \"3\"")]
    [InlineData("screenshot", 1, "screenshot needs a file name")]
    [InlineData("quit now", 1, "quit: unexpected \"now\"")]
    public void Bad_lines_are_refused_with_their_line_number(string script, int line, string message)
    {
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"line {line}: ", e.Message);
    }
}
