/*
 * Turns a folder of JSON topic files into topics and an index of questions by id. Load goes
 * through the files in name order, ReadTopic parses one and checks its fields, and ReadQuestion
 * checks each entry; both use Text and Unknown for the rules on fields. Repeated topics and ids
 * are looked for in Load, which sees all the files. A fault is raised as a BankError with the file
 * and the closest name known at that point. Of builds a bank without any of these checks.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Licencia.Signs;

namespace Licencia.questions;

/// <summary>
/// The question bank: every topic file of assets/questions/, read and checked once at start-up. A
/// fault in any file is a broken install (<see cref="BankError"/>): progress is stored against the
/// question ids, so a bank that loads only in part would lose or misfile answers.
/// </summary>
public sealed partial class Bank
{
    public const string FolderName = "questions";
    /// <summary>
    /// Marks a picture that is drawn from a named situation; the rest of the text is the
    /// situation's name. Any other picture must be a sign asset.
    /// </summary>
    public const string SituationPrefix = "situation:";

    /// <summary>
    /// A closed list: a field not named here is a fault, so a new field has to be added here before
    /// a topic file may use it.
    /// </summary>
    private static readonly string[] TopicFields = ["topic", "title", "summary", "questions"];
    /// <summary>
    /// All of these are required except "picture". Unknown compares them case-sensitively.
    /// </summary>
    private static readonly string[] QuestionFields = ["id", "text", "options", "answer", "explanation", "source", "picture"];

    private readonly Dictionary<string, Question> byId;

    private Bank(IReadOnlyList<Topic> topics)
    {
        Topics = topics;
        byId = new Dictionary<string, Question>(StringComparer.Ordinal);
        foreach (var t in topics)
        {
            // A repeated id would silently replace the earlier question. Load has ruled that out
            // beforehand, but topics given to Of must bring unique ids themselves.
            foreach (var q in t.Questions) byId[q.Id] = q;
        }
    }

    public IReadOnlyList<Topic> Topics { get; }

    public int QuestionCount => byId.Count;

    /// <summary>
    /// Gives null for an id the bank does not hold, so callers with stored ids must expect that.
    /// Case matters.
    /// </summary>
    public Question? Find(string id) => byId.GetValueOrDefault(id);

    /// <summary>
    /// A linear search through the topics, with null for an unknown id.
    /// </summary>
    public Topic? TopicOf(string topic)
    {
        foreach (var t in Topics)
        {
            if (t.Id == topic) return t;
        }
        return null;
    }

    /// <summary>A bank from topics already in memory (tests that need a small one).</summary>
    public static Bank Of(IReadOnlyList<Topic> topics) => new(topics);

    /// <summary>The shipped bank's folder under an assets folder.</summary>
    public static string FolderIn(string assetRoot) => Path.Combine(assetRoot, FolderName);

    /// <summary>Reads and checks every *.json of <paramref name="folder"/>, in file-name order; throws <see cref="BankError"/> at the first fault.</summary>
    public static Bank Load(string folder)
    {
        if (!Directory.Exists(folder)) throw new BankError(folder, "-", "the question bank's folder is missing");
        var files = Directory.GetFiles(folder, "*.json");
        // The order of GetFiles is not guaranteed. Sorting fixes the order of Topics on every
        // system, and also which of two clashing files is reported.
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0) throw new BankError(folder, "-", "the question bank holds no topic files");
        // Built once for all files. Only assets under signs/ count, so a question cannot use
        // another kind of asset as its picture.
        var signs = new HashSet<string>(SignManifest.AllAssets().Where(a => a.StartsWith("signs/", StringComparison.Ordinal)), StringComparer.Ordinal);
        var topics = new List<Topic>(files.Length);
        var idFiles = new Dictionary<string, string>(StringComparer.Ordinal);
        var topicFiles = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var t = ReadTopic(file, signs);
            if (topicFiles.TryGetValue(t.Id, out var other)) throw new BankError(file, t.Id, $"topic \"{t.Id}\" is also the topic of {Path.GetFileName(other)}");
            topicFiles[t.Id] = file;
            foreach (var q in t.Questions)
            {
                // Remembers the file of each id seen so far, so that the message can tell a repeat
                // inside one file from a clash between two.
                if (idFiles.TryGetValue(q.Id, out var first))
                {
                    throw new BankError(file, q.Id, first == file ? "duplicate id" : $"duplicate id (also in {Path.GetFileName(first)})");
                }
                idFiles[q.Id] = file;
            }
            topics.Add(t);
        }
        return new Bank(topics);
    }

    private static Topic ReadTopic(string file, HashSet<string> signs)
    {
        // The raw bytes are kept because NearestId has to search them when parsing fails and there
        // is no document to ask.
        var bytes = File.ReadAllBytes(file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            // The reader counts lines and columns from 0 and editors from 1. The column counts
            // bytes, so an accented letter earlier on the line, two bytes in UTF-8, moves it one
            // further right.
            var line = (e.LineNumber ?? 0) + 1;
            var col = (e.BytePositionInLine ?? 0) + 1;
            throw new BankError(file, NearestId(bytes, e.LineNumber ?? 0) ?? "-", $"not valid JSON at line {Digits(line)}, column {Digits(col)}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            // Names the fault until the topic's own id has been read.
            var fallback = Path.GetFileNameWithoutExtension(file);
            if (root.ValueKind != JsonValueKind.Object) throw new BankError(file, fallback, "the file is not one JSON object");
            // Runs before the fields are read, so a misspelt "titel" is reported as unknown rather
            // than as a missing "title".
            Unknown(root, TopicFields, file, fallback);
            var topic = Text(root, "topic", file, fallback)!;
            // Question ids are formed from the topic, so its shape is settled before any of them
            // is checked.
            if (!IsSlug(topic)) throw new BankError(file, topic, $"topic \"{topic}\" is not lower-case letters, digits and hyphens");
            var title = Text(root, "title", file, topic)!;
            var summary = Text(root, "summary", file, topic)!;
            if (!root.TryGetProperty("questions", out var list)) throw new BankError(file, topic, "missing field \"questions\"");
            if (list.ValueKind != JsonValueKind.Array) throw new BankError(file, topic, "\"questions\" must be a list");
            if (list.GetArrayLength() == 0) throw new BankError(file, topic, "\"questions\" is empty");
            var questions = new List<Question>(list.GetArrayLength());
            // Counts from 1 and names a question in messages until its id is known.
            var n = 0;
            foreach (var item in list.EnumerateArray())
            {
                n++;
                questions.Add(ReadQuestion(item, topic, n, file, signs));
            }
            return new Topic(topic, title, summary, questions, file);
        }
    }

    private static Question ReadQuestion(JsonElement q, string topic, int n, string file, HashSet<string> signs)
    {
        var where = $"question {Digits(n)}";
        if (q.ValueKind != JsonValueKind.Object) throw new BankError(file, where, "a question must be a JSON object");
        var id = Text(q, "id", file, where)!;
        // The prefix test comes first and guards the slice after it. For topic "luces",
        // "luces-007" passes, while "luces-7" and "luces-0071" do not.
        if (!id.StartsWith(topic + "-", StringComparison.Ordinal) || !IsNumber(id.AsSpan(topic.Length + 1)))
        {
            throw new BankError(file, id, $"the id is not \"{topic}-\" and three digits");
        }
        Unknown(q, QuestionFields, file, id);
        var text = Text(q, "text", file, id)!;
        if (!q.TryGetProperty("options", out var opts)) throw new BankError(file, id, "missing field \"options\"");
        if (opts.ValueKind != JsonValueKind.Array) throw new BankError(file, id, "\"options\" must be a list");
        var count = opts.GetArrayLength();
        if (count is < 3 or > 4) throw new BankError(file, id, $"{Digits(count)} options; a question has 3 or 4");
        var options = new string[count];
        var k = 0;
        foreach (var o in opts.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(o.GetString())) throw new BankError(file, id, $"option {Digits(k + 1)} must be a text");
            options[k] = o.GetString()!;
            // Compares with the earlier options only, which covers every pair once. Spaces at the
            // ends and case are ignored, so " Alto" repeats "alto", though the stored text keeps
            // its spaces.
            for (var j = 0; j < k; j++)
            {
                if (string.Equals(options[j].Trim(), options[k].Trim(), StringComparison.OrdinalIgnoreCase))
                {
                    throw new BankError(file, id, $"option {Digits(k + 1)} repeats option {Digits(j + 1)}");
                }
            }
            k++;
        }
        if (!q.TryGetProperty("answer", out var a)) throw new BankError(file, id, "missing field \"answer\"");
        // TryGetInt32 also turns down fractions such as 1.5 and numbers too large for an int.
        if (a.ValueKind != JsonValueKind.Number || !a.TryGetInt32(out var answer)) throw new BankError(file, id, "\"answer\" must be a whole number");
        // The answer is a zero-based index into options, so with three options 0 to 2 are valid.
        if (answer < 0 || answer >= count) throw new BankError(file, id, $"answer {Digits(answer)} is out of range for {Digits(count)} options (0 to {Digits(count - 1)})");
        var explanation = Text(q, "explanation", file, id)!;
        var source = Text(q, "source", file, id)!;
        var picture = Text(q, "picture", file, id, optional: true);
        if (picture != null)
        {
            if (picture.StartsWith(SituationPrefix, StringComparison.Ordinal))
            {
                // The rules decide the answer on every draw: a template they cannot lay out or decide, or
                // a stored answer they would not give, would teach something the replay contradicts.
                var name = picture[SituationPrefix.Length..];
                // Both checks return null when all is well. The second runs only if the first
                // finds no problem, so answers are compared only for a situation that passed
                // Check.
                var problem = situations.Situations.Check(name) ?? situations.SituationPhrases.Agrees(name, options, answer);
                if (problem != null) throw new BankError(file, id, problem);
            }
            else if (!signs.Contains(picture)) throw new BankError(file, id, $"picture \"{picture}\" is not a sign of the sign library");
        }
        return new Question(id, topic, text, options, answer, explanation, source, picture);
    }

    /// <summary>
    /// Returns null only for an absent optional field; in every other case it gives a non-blank
    /// text or throws, which is why callers of required fields use "!". The text is returned
    /// untrimmed.
    /// </summary>
    private static string? Text(JsonElement o, string field, string file, string id, bool optional = false)
    {
        if (!o.TryGetProperty(field, out var v))
        {
            if (optional) return null;
            throw new BankError(file, id, $"missing field \"{field}\"");
        }
        // A JSON null is refused too, even for an optional field: leaving a picture out means
        // omitting the field.
        if (v.ValueKind != JsonValueKind.String) throw new BankError(file, id, $"\"{field}\" must be a text");
        var s = v.GetString()!;
        if (string.IsNullOrWhiteSpace(s)) throw new BankError(file, id, $"\"{field}\" is empty");
        return s;
    }

    private static void Unknown(JsonElement o, string[] known, string file, string id)
    {
        foreach (var p in o.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) < 0) throw new BankError(file, id, $"unknown field \"{p.Name}\"");
        }
    }

    /// <summary>The id of the last question that starts before the faulty line, so the line points near the fault.</summary>
    private static string? NearestId(byte[] bytes, long faultLine)
    {
        var text = Encoding.UTF8.GetString(bytes);
        var end = 0;
        // Moves end to the start of the faulty line. faultLine counts from 0, so it equals the
        // number of line breaks to skip.
        for (var line = 0L; line < faultLine && end < text.Length; line++)
        {
            var nl = text.IndexOf('\n', end);
            if (nl < 0) break;
            end = nl + 1;
        }
        string? last = null;
        // The search runs to the end of the faulty line, so an id on that very line counts. A
        // pattern is used because the text did not parse as JSON.
        foreach (Match m in IdField().Matches(text[..Math.Min(text.Length, end + LineAt(text, end))]))
        {
            last = m.Groups[1].Value;
        }
        // Null when no id comes before the fault, as with an error in the file's first lines; the
        // caller then writes "-".
        return last;
    }

    /// <summary>
    /// Length of the line from start, without its line break; a last line with no break runs to the
    /// end of the text.
    /// </summary>
    private static int LineAt(string text, int start)
    {
        var nl = text.IndexOf('\n', start);
        return (nl < 0 ? text.Length : nl) - start;
    }

    private static string Digits(long n) => n.ToString(CultureInfo.InvariantCulture);

    // Plain loops rather than regular expressions: the first regex costs start-up more than a dozen topic files.

    /// <summary>Lower-case letters and digits in hyphen-joined runs.</summary>
    private static bool IsSlug(string s)
    {
        // Refusing a hyphen in first place also keeps the look at the previous character below
        // from reaching before the start.
        if (s.Length == 0 || s[0] == '-' || s[^1] == '-') return false;
        for (var i = 0; i < s.Length; i++)
        {
            var ch = s[i];
            // A hyphen is accepted only after a non-hyphen, so "a-b" passes and "a--b" fails.
            if (ch == '-' ? s[i - 1] == '-' : !(char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch))) return false;
        }
        return true;
    }

    /// <summary>
    /// Exactly three ASCII digits, zeros included, so each question has a single spelling of its
    /// number and a topic has at most 1000 ids.
    /// </summary>
    private static bool IsNumber(ReadOnlySpan<char> s) => s.Length == 3 && char.IsAsciiDigit(s[0]) && char.IsAsciiDigit(s[1]) && char.IsAsciiDigit(s[2]);

    /// <summary>
    /// Allows spaces around the colon and captures up to the next quote. It runs only after a file
    /// has failed to parse, so a sound bank does not pay for it.
    /// </summary>
    [GeneratedRegex("\"id\"\\s*:\\s*\"([^\"]*)\"")]
    private static partial Regex IdField();
}
