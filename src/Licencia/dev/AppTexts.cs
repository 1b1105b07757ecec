/*
 * Builds a set of known texts and answers, through IsKnown, whether a shown text belongs to it or
 * can be pieced together from it. The constructor fills the set from string literals found in
 * compiled method bodies, from static field values reached by reflection, and from the question
 * bank. AddScene must be called for a scene before the texts held only in its objects and
 * controllers count as known. These sources feed Add, which keeps the whole texts and an index by
 * first character that Composed uses to split a text.
 */
using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using Licencia.Engine;
using Licencia.host;
using Licencia.questions;
using Licencia.Signs;

namespace Licencia.dev;

/// <summary>
/// Every text the app can put on screen: the string literals of the app and the engine, the fixed
/// tables held in static fields, the labels a scene is built with and its controllers' construction
/// values. A shown text must be one of them, or be made of them, numbers, blanks and punctuation
/// (streaks, counts, percentages, the exam's error record).
/// </summary>
internal sealed class AppTexts
{
    private const string Joiners = " \n\t\r%:.,;/-()·¡!¿?\"'«»…";
    private readonly HashSet<string> whole = new(StringComparer.Ordinal);
    /// <summary>
    /// Caches texts that Composed has already passed. Entries stay valid because known texts are
    /// only added, never removed.
    /// </summary>
    private readonly HashSet<string> accepted = new(StringComparer.Ordinal);
    private readonly Dictionary<char, List<string>> byFirst = [];
    /// <summary>
    /// Compares by reference, so two equal but distinct objects are both walked.
    /// </summary>
    private readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);

    public AppTexts()
    {
        foreach (var asm in new[] { typeof(AppTexts).Assembly, typeof(SceneHost).Assembly })
        {
            foreach (var s in Literals(asm)) Add(s);
            foreach (var t in SafeTypes(asm))
            {
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A static field of an open generic type has no single value to read, so it is
                    // passed over.
                    if (f.FieldType.ContainsGenericParameters || t.ContainsGenericParameters) continue;
                    object? v;
                    try
                    {
                        // Constants come from metadata. Reading any other field can run its type's
                        // static initializer, whose failure is caught below and costs only that
                        // field.
                        v = f.IsLiteral ? f.GetRawConstantValue() : f.GetValue(null);
                    }
                    catch (Exception e) when (e is TargetInvocationException or TypeInitializationException or InvalidOperationException or NotSupportedException)
                    {
                        continue;
                    }
                    Visit(v, 0);
                }
            }
        }
        // The question bank is data beside the program, not literals in it.
        AddBank(Startup.Shipped(SignRasterizer.AssetRoot));
    }

    /// <summary>Takes in every text of a question bank: titles, summaries, questions, options, explanations and sources.</summary>
    public void AddBank(Bank bank)
    {
        foreach (var t in bank.Topics)
        {
            Add(t.Title);
            Add(t.Summary);
            foreach (var q in t.Questions)
            {
                Add(q.Text);
                Add(q.Explanation);
                Add(q.Source);
                foreach (var o in q.Options) Add(o);
            }
        }
    }

    public int Count => whole.Count;

    /// <summary>Takes in what a freshly built scene can show: its labels and its controllers' values.</summary>
    public void AddScene(Scene scene)
    {
        foreach (var r in scene.Roots) Visit(r, 0);
        // Controllers go straight to VisitFields, so their fields are read at depth 0 and the
        // controllers themselves are not entered in seen.
        foreach (var c in scene.Controllers) VisitFields(c, 0);
        // Only a guard against cycles within one scene: holding on would keep every scene ever built alive.
        seen.Clear();
    }

    public bool IsKnown(string text)
    {
        if (text.Length == 0 || whole.Contains(text) || accepted.Contains(text)) return true;
        if (!Composed(text)) return false;
        // Past the cap, composed texts are still accepted but worked out again on each call.
        // Refusals are not cached, since a later AddScene or AddBank may make the text known.
        if (accepted.Count < 100_000) accepted.Add(text);
        return true;
    }

    private void Add(string s)
    {
        // A text already present stops here, which keeps duplicates out of the byFirst lists.
        if (s.Length == 0 || !whole.Add(s)) return;
        // One-character texts count only as whole texts. As pieces they would let arbitrary words
        // be spelled out letter by letter.
        if (s.Length >= 2)
        {
            if (!byFirst.TryGetValue(s[0], out var list)) byFirst[s[0]] = list = [];
            list.Add(s);
        }
        if (s.Contains('\n', StringComparison.Ordinal))
        {
            // Each line also becomes a text of its own, so "A b\nC d" makes "A b" and "C d" known
            // too.
            foreach (var line in s.Split('\n')) Add(line);
        }
    }

    /// <summary>Whether the text splits into known pieces, numbers, blanks and punctuation.</summary>
    private bool Composed(string text)
    {
        // reach[i] means the first i characters split fully into allowed pieces. With "Racha"
        // known, "Racha: 12" reaches 5 by the piece, 6 and 7 by the joiners and 9 by the number,
        // so it passes.
        var reach = new bool[text.Length + 1];
        reach[0] = true;
        for (var i = 0; i < text.Length; i++)
        {
            if (!reach[i]) continue;
            var ch = text[i];
            // A run of digits is taken whole: from the start of "12", position 2 is marked but not
            // position 1.
            if (char.IsAsciiDigit(ch) || (ch == '-' && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1])))
            {
                var j = i + 1;
                while (j < text.Length && char.IsAsciiDigit(text[j])) j++;
                reach[j] = true;
            }
            if (Joiners.Contains(ch, StringComparison.Ordinal)) reach[i + 1] = true;
            if (byFirst.TryGetValue(ch, out var list))
            {
                var rest = text.AsSpan(i);
                // Marks the end of each matching piece, not just the longest. With "ab", "abc" and
                // "cd" known, "abcd" passes only through the shorter "ab".
                foreach (var f in list)
                {
                    if (f.Length <= rest.Length && rest.StartsWith(f, StringComparison.Ordinal)) reach[i + f.Length] = true;
                }
            }
        }
        return reach[text.Length];
    }

    private void Visit(object? v, int depth)
    {
        // Strings are taken before the depth and seen checks, so they count at any depth reached.
        // The string case must precede IConvertible, which string also implements.
        switch (v)
        {
            case null: return;
            case string s:
                Add(s);
                return;
            case char or bool or Enum: return;
            case IConvertible: return;
        }
        // The depth test runs first, so an object met too deep is not marked as seen and can still
        // be walked by a shorter path. Boxed structs get a new reference each time, so for them
        // only the depth limit ends the walk.
        if (depth > 6 || !seen.Add(v)) return;
        switch (v)
        {
            case SceneObject o:
                if (o.Label != null) Add(o.Label.Text);
                if (o.Button?.Tooltip is { } tip) Add(tip);
                // Children keep the same depth, so deep nesting in a scene tree does not use up
                // the limit.
                foreach (var c in o.Children) Visit(c, depth);
                return;
            case Template t:
                Visit(t.Prototype, depth + 1);
                return;
            case TextLabel l:
                Add(l.Text);
                return;
            case Delegate or Type or MemberInfo: return;
            // Must come before IEnumerable: plain enumeration of a generic dictionary yields
            // KeyValuePair structs, which IsAppType rejects, losing their texts.
            case IDictionary d:
                foreach (DictionaryEntry e in d)
                {
                    Visit(e.Key, depth + 1);
                    Visit(e.Value, depth + 1);
                }
                return;
            case IEnumerable e:
                foreach (var x in e) Visit(x, depth + 1);
                return;
        }
        if (IsAppType(v.GetType())) VisitFields(v, depth + 1);
    }

    private void VisitFields(object o, int depth)
    {
        // Reflection does not return a base class's private fields from the derived type, so each
        // level is read in turn, up to the first base outside the app.
        for (var t = o.GetType(); t != null && IsAppType(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                Visit(f.GetValue(o), depth);
            }
        }
    }

    /// <summary>Types of the app itself (not the engine's host, scene or services).</summary>
    private static bool IsAppType(Type t) => t.Assembly == typeof(AppTexts).Assembly || (t.IsValueType && t.Namespace?.StartsWith("Licencia", StringComparison.Ordinal) == true);

    private static Type[] SafeTypes(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // The exception's array holds null for each type that failed to load; OfType drops
            // those and keeps the rest.
            return [.. e.Types.OfType<Type>()];
        }
    }

    /// <summary>
    /// Keyed by signed 16-bit value, so two-byte codes are negative: 0xFE01 is stored as -511.
    /// Ldstr makes the same cast.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every string literal (ldstr) in the methods of an assembly.</summary>
    private static IEnumerable<string> Literals(Assembly asm)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in SafeTypes(asm))
        {
            // The static constructor can arrive both from GetConstructors and from
            // TypeInitializer; Distinct below leaves one.
            var methods = t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)).Concat(t.TypeInitializer is { } ti ? [ti] : []);
            foreach (var m in methods.Distinct())
            {
                byte[]? il;
                try
                {
                    il = m.GetMethodBody()?.GetILAsByteArray();
                }
                catch (Exception e) when (e is InvalidOperationException or BadImageFormatException)
                {
                    continue;
                }
                // Abstract and external methods have no IL body.
                if (il == null) continue;
                foreach (var s in Ldstr(m.Module, il)) yield return s;
            }
        }
    }

    private static List<string> Ldstr(Module module, byte[] il)
    {
        var found = new List<string>();
        var i = 0;
        while (i < il.Length)
        {
            short code = il[i++];
            if (code == 0xFE && i < il.Length) code = (short)(0xFE00 | il[i++]);
            // With an unknown code the operand size is unknown too, and going on could read
            // operand bytes as instructions. The strings found so far are kept.
            if (!OpCodesByValue.TryGetValue(code, out var op)) break;
            if (op.OperandType == OperandType.InlineString && i + 4 <= il.Length)
            {
                try
                {
                    found.Add(module.ResolveString(BitConverter.ToInt32(il, i)));
                }
                catch (ArgumentException)
                {
                    // Not a string token after all; the walk stays in step by operand sizes.
                }
            }
            // Skips the operand to land on the next instruction. A switch holds a 4-byte count and
            // 4 bytes per target, so three targets take 16 bytes; the remaining kinds, such as
            // tokens and long branches, take 4.
            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
        return found;
    }
}
