using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Licencia.host;
using Licencia.questions;
using Licencia.Signs;

namespace Licencia.Tests.Questions;

/// <summary>The shipped question bank loads and keeps every rule a program can check: its size and the shape of every question.</summary>
public sealed partial class ShippedBankTests
{
    private static readonly Bank Shipped = Bank.Load(Bank.FolderIn(SignRasterizer.AssetRoot));

    /// <summary>What fits the answered screen without scrolling: three to four lines under the verdict.</summary>
    private const int LongestExplanation = 360;

    [Fact]
    public void The_shipped_bank_is_big_enough()
    {
        var topics = Shipped.Topics;
        var questions = topics.SelectMany(t => t.Questions).ToList();
        var small = topics.Where(t => t.Questions.Count < 15).Select(t => $"{t.Id} ({t.Questions.Count})").ToList();
        // Situations are drawn live and teach the rules, not the signs; only the sign library counts here.
        var pictured = questions.Count(q => q.Picture != null && q.Picture.StartsWith("signs/", StringComparison.Ordinal));
        var faults = new List<string>();
        if (questions.Count < 400) faults.Add($"{questions.Count} questions, at least 400 wanted");
        if (topics.Count < 16) faults.Add($"{topics.Count} topics, at least 16 wanted");
        if (small.Count > 0) faults.Add("topics with fewer than 15 questions: " + string.Join(", ", small));
        if (pictured * 10 < questions.Count * 3) faults.Add($"{pictured} of {questions.Count} questions carry a picture from the sign library (signs/...), at least 30 % wanted; situations do not count");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Questions taken out of the bank: their ids stay unused, so an old answer log never counts for a new question.</summary>
    private static readonly string[] Withdrawn = ["senales-preventivas-032"];

    [Fact]
    public void A_withdrawn_question_s_id_is_never_used_again()
    {
        foreach (var id in Withdrawn) Assert.Null(Shipped.Find(id));
    }

    [Fact]
    public void The_bank_writes_solo_without_the_accent_as_the_rest_of_the_app_does()
    {
        var faults = new List<string>();
        foreach (var t in Shipped.Topics)
        {
            if (AccentedSolo().IsMatch(t.Summary)) faults.Add($"{t.Id}: the summary");
            foreach (var q in t.Questions)
            {
                foreach (var text in q.Options.Prepend(q.Text).Append(q.Explanation))
                {
                    if (AccentedSolo().IsMatch(text)) faults.Add($"{q.Id}: \"{text}\"");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [GeneratedRegex(@"\b[sS]ólo\b")]
    private static partial Regex AccentedSolo();

    [Fact]
    public void Answers_end_without_a_full_stop_and_the_bank_names_the_daytime_lights_in_Spanish()
    {
        var faults = new List<string>();
        foreach (var q in Shipped.Topics.SelectMany(t => t.Questions))
        {
            foreach (var o in q.Options.Where(o => o.EndsWith('.'))) faults.Add($"{q.Id}: answer \"{o}\" ends with a full stop");
            foreach (var text in q.Options.Prepend(q.Text).Append(q.Explanation).Where(x => BareDrl().IsMatch(x))) faults.Add($"{q.Id}: bare DRL in \"{text}\"");
        }
        foreach (var t in Shipped.Topics.Where(t => BareDrl().IsMatch(t.Summary))) faults.Add($"{t.Id}: bare DRL in the summary");
        // The situation phrases are the bank's answers too; the two must read alike.
        foreach (var ask in Enum.GetValues<situations.Ask>())
        {
            foreach (var p in situations.SituationPhrases.All(ask).Where(p => p.EndsWith('.'))) faults.Add($"{ask}: phrase \"{p}\" ends with a full stop");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>"DRL" not standing as the bracketed gloss of "luces diurnas".</summary>
    [GeneratedRegex(@"(?<!luces diurnas \()\bDRL\b")]
    private static partial Regex BareDrl();

    [Fact]
    public void Every_situation_question_holds_on_many_more_draws_than_the_load_checks()
    {
        // The load checks a dozen seeds; a learner sees any seed, so every option must read the same way on each.
        var faults = Shipped.Topics.SelectMany(t => t.Questions)
            .Where(q => q.Picture?.StartsWith(Bank.SituationPrefix, StringComparison.Ordinal) == true)
            .Select(q => (q.Id, Problem: situations.SituationPhrases.Agrees(q.Picture![Bank.SituationPrefix.Length..], q.Options, q.Answer, seeds: 60)))
            .Where(p => p.Problem != null)
            .Select(p => $"{p.Id}: {p.Problem}")
            .ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_question_and_summary_keeps_the_rules_of_the_bank()
    {
        var faults = new List<string>();
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var longestRight = 0;
        var total = 0;
        foreach (var t in Shipped.Topics)
        {
            var words = Words(t.Summary);
            if (words is < 200 or > 450) faults.Add($"{t.Id}: the summary has {words} words (200 to 450)");
            foreach (var q in t.Questions)
            {
                total++;
                if (!ids.Add(q.Id)) faults.Add($"{q.Id}: duplicate id");
                if (!IdOf().IsMatch(q.Id) || !q.Id.StartsWith(t.Id + "-", StringComparison.Ordinal)) faults.Add($"{q.Id}: not {t.Id}-NNN");
                if (q.Options.Count is < 3 or > 4) faults.Add($"{q.Id}: {q.Options.Count} options");
                if (q.Answer < 0 || q.Answer >= q.Options.Count) faults.Add($"{q.Id}: answer {q.Answer} out of range");
                if (q.Options.Select(Plain).Distinct(StringComparer.Ordinal).Count() != q.Options.Count) faults.Add($"{q.Id}: a repeated option");
                if (q.Options.Any(o => AllOrNone().IsMatch(o))) faults.Add($"{q.Id}: an option points at the others (todas/ninguna de las anteriores)");
                // A situation is drawn live; the loader has checked it against the rules.
                var sign = q.Picture != null && !q.Picture.StartsWith(Bank.SituationPrefix, StringComparison.Ordinal);
                if (sign && !File.Exists(SignRasterizer.PathOf(q.Picture!))) faults.Add($"{q.Id}: picture {q.Picture} has no baked file");
                if (q.Explanation.Length > LongestExplanation) faults.Add($"{q.Id}: explanation of {q.Explanation.Length} characters (at most {LongestExplanation})");
                var key = Plain(q.Text);
                if (texts.TryGetValue(key, out var other)) faults.Add($"{q.Id}: asks what {other} asks, in the same words");
                else texts[key] = q.Id;
                var right = q.RightOption.Length;
                if (q.Options.Where((o, i) => i != q.Answer).All(o => o.Length < right)) longestRight++;
            }
        }
        // A learner who always picks the longest option must not score well.
        if (longestRight * 2 > total) faults.Add($"the right option is the longest in {longestRight} of {total} questions");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Words as a reader counts them: markup marks alone (#, -, >) are not words.</summary>
    private static int Words(string markup) => markup.Split((char[])[' ', '\n', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries).Count(w => w.Any(char.IsLetterOrDigit));

    /// <summary>Lower case, no accents, no punctuation, single blanks: two wordings that differ only there are one text.</summary>
    private static string Plain(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s.Normalize(NormalizationForm.FormD))
        {
            var cat = CharUnicodeInfo.GetUnicodeCategory(ch);
            if (cat == UnicodeCategory.NonSpacingMark) continue;
            if (char.IsLetterOrDigit(ch)) sb.Append(char.ToLowerInvariant(ch));
            else if (sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
        }
        return sb.ToString().Trim();
    }

    [GeneratedRegex("^[a-z0-9-]+-[0-9]{3}$")]
    private static partial Regex IdOf();

    [GeneratedRegex(@"\b(todas|ninguna|todos|ninguno)\b.*\banteriores\b", RegexOptions.IgnoreCase)]
    private static partial Regex AllOrNone();
}
