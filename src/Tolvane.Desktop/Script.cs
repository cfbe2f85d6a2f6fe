/*
 * Turns script text into an ordered list of ScriptCommand records, which ScriptPlayer then carries
 * out frame by frame. Load reads the file and passes its text to Parse, which checks each line by
 * itself and stops at the first bad one with a ScriptException. No partial list is returned, so a
 * mistake on the last line keeps the whole script from running.
 */
using System.Globalization;

namespace Tolvane.Desktop;

public enum ScriptVerb { Wait, Tap, Back, Type, Shot }

/// <summary>One line of a --script file.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, string Argument = "", double Seconds = 0);

/// <summary>A script file that cannot be read.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>Reads script files: one command a line (wait SECONDS, tap PATH, back, type TEXT, shot FILE.png); blank lines and # comments are skipped.</summary>
public static class Script
{
    public static List<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Counts from 1 and includes skipped lines, so messages match what a text editor
            // shows.
            int no = i + 1;
            var line = lines[i];
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            // Only a space ends the verb, and verbs are case-sensitive: "Tap x" falls through to
            // the unknown command error.
            int sp = trimmed.IndexOf(' ');
            var verb = sp < 0 ? trimmed : trimmed[..sp];
            // "type" keeps its text as written (inner and trailing spaces too), the others are trimmed
            var rest = sp < 0 ? "" : trimmed[(sp + 1)..].Trim();
            switch (verb)
            {
                case "wait":
                    // The invariant culture makes "0.5" parse alike on every machine. TryParse
                    // also accepts NaN and infinity, and NaN would pass the s < 0 test, hence
                    // IsFinite.
                    if (!double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                        throw new ScriptException($"line {no}: wait needs a number of seconds (0 or more), not \"{rest}\"");
                    list.Add(new ScriptCommand(no, ScriptVerb.Wait, Seconds: s));
                    break;
                case "tap":
                    if (rest.Length == 0) throw new ScriptException($"line {no}: tap needs an object path");
                    list.Add(new ScriptCommand(no, ScriptVerb.Tap, rest));
                    break;
                case "back":
                    if (rest.Length > 0) throw new ScriptException($"line {no}: back takes nothing after it");
                    list.Add(new ScriptCommand(no, ScriptVerb.Back));
                    break;
                case "type":
                    // Starts again from the untrimmed line, since rest has lost its outer spaces.
                    // Index 5 skips the verb and one space, so "  type a b " gives "a b " with its
                    // trailing space.
                    var typed = line.TrimStart();
                    typed = typed.Length > 5 ? typed[5..] : "";
                    if (typed.Length == 0) throw new ScriptException($"line {no}: type needs some text");
                    list.Add(new ScriptCommand(no, ScriptVerb.Type, typed));
                    break;
                case "shot":
                    if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new ScriptException($"line {no}: shot needs a file ending in .png");
                    list.Add(new ScriptCommand(no, ScriptVerb.Shot, rest));
                    break;
                default:
                    throw new ScriptException($"line {no}: unknown command \"{verb}\" (wait, tap, back, type, shot)");
            }
        }
        return list;
    }

    public static List<ScriptCommand> Load(string path)
    {
        string text;
        // Wraps read and permission failures in ScriptException, so callers can report them like
        // syntax errors; other exceptions pass through.
        try { text = Tolvane.Engine.Storage.RegularFile.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"cannot read script {path}: {e.Message}");
        }
        return Parse(text);
    }
}
