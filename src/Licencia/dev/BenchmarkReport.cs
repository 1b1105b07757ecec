/*
 * Gathers what one benchmark run measured and renders it twice, as a readable table with verdicts
 * and as indented JSON. The tour files frame times, camera poses and scene captures into SceneStat
 * rows while it runs; percentiles and ratios are worked out from those rows only when Table or
 * Json is called, so both belong after the measuring passes. A null or NaN figure means "not
 * measured": it prints as "-", goes into the JSON as null and fails its target. The Threads4
 * element is read back by the key names that Json writes, so a renamed key has to change in both
 * places.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Licencia.Desktop;
using Licencia.host;

namespace Licencia.dev;

/// <summary>A scene's floor: its own content drawn alone along its camera path, and the scene's figures beside it.</summary>
internal sealed record FloorFigure(string Scene, int Captures, int Models, double P50, double P99, double AppP50, double AppP99, Stretch? Middle);

/// <summary>App and floor over the same poses.</summary>
internal readonly record struct Stretch(int From, int To, double AppP50, double AppP99, double FloorP50, double FloorP99);

/// <summary>One scene's figures over the tour, and the camera path its floor is drawn along.</summary>
internal sealed class SceneStat(string name)
{
    /// <summary>
    /// Identifies the row: the tour finds a scene's figures by this name, and the JSON uses it as
    /// the property name, so two rows must not share one.
    /// </summary>
    public string Name { get; } = name;
    /// <summary>
    /// Milliseconds of the first timed load, its first frame included. Later loads raise the count
    /// below but leave this figure alone, since it is set only while still NaN.
    /// </summary>
    public double LoadMs = double.NaN;
    public int Loads;
    /// <summary>
    /// Frame times in milliseconds, without the frame that completed a load. It grows in step with
    /// the pose indices below, so entry i of one belongs to entry i of the other.
    /// </summary>
    public List<double> Frames { get; } = [];
    /// <summary>The camera pose each of <see cref="Frames"/> was drawn from (load frames have a pose but no frame).</summary>
    public List<int> FramePoses { get; } = [];
    /// <summary>
    /// One entry per frame that had a camera, load frames included, so it can be longer than the
    /// frame list. An index in FramePoses points here, and is -1 for a frame timed before any pose
    /// was recorded.
    /// </summary>
    public List<CameraPose> Poses { get; } = [];
    /// <summary>Per pose, the window rectangles the app's opaque panels covered (equal neighbours share one list).</summary>
    public List<List<Raylib_cs.Rectangle>> Covered { get; } = [];
    /// <summary>
    /// Frame is the pose count at the moment of capture, so a capture holds from that pose up to
    /// the next capture's. With captures at 0 and 120, poses 0 to 119 show the first. When more
    /// than 128 pile up, every other one is dropped and the remaining stretches grow longer.
    /// </summary>
    public List<(int Frame, FloorScene Scene)> Captures { get; } = [];
    /// <summary>
    /// What the last capture check saw: a hash over the identities of the shown roots, and the
    /// host's load count. A difference in either makes a new capture due.
    /// </summary>
    public int RootsHash, CapturedLoad;
    /// <summary>
    /// Stays set until enough poses have passed since the last capture, so a change that comes too
    /// soon is captured late rather than lost.
    /// </summary>
    public bool CaptureDue;
    /// <summary>
    /// Null until the scene has been left running by itself; the table and the JSON then leave its
    /// steady figures out.
    /// </summary>
    public SteadyFigure? Steady;
}

/// <summary>
/// Steps is the number really run, which is lower than asked when the scene changed by itself. The
/// collection counts are differences taken around the stretch, and the bytes are those of the
/// measuring thread alone.
/// </summary>
internal sealed record SteadyFigure(int Steps, int Gen0, int Gen1, int Gen2, long Allocated);

/// <summary>The benchmark's figures, and the table and JSON it prints them as.</summary>
internal sealed class BenchmarkReport
{
    /// <summary>
    /// Chooses which lines, columns and targets the table prints. The JSON ignores it and writes
    /// the window figures as null when they were not taken.
    /// </summary>
    public bool Window;
    /// <summary>
    /// The startup wait has two meanings: with a window it is the median over fresh app processes,
    /// headless it is this run's own wait. Table words its sentence accordingly.
    /// </summary>
    public double BankStartupMs, BankColdMs, BankWarmMs;
    public int BankQuestions, BankTopics;
    /// <summary>
    /// Nullable so that a figure left out cannot pass a target: a comparison with null is false,
    /// which Verdict prints as MISSED.
    /// </summary>
    public double? FirstFrameMs, EmptyFirstFrameMs, EmptyP50, EmptyP99, EmptyPeakMb, InProcessFirstFrameMs, InProcessEmptyFirstFrameMs;
    public double? ProcessFirstFrameMs, EmptyProcessFirstFrameMs, IdleCores;
    /// <summary>
    /// Floor is the exam's when the exam has frames and captures, otherwise that of the 3D scene
    /// with the highest median. HeaviestFloor stays null when that scene is already the one in
    /// Floor.
    /// </summary>
    public FloorFigure? Floor, HeaviestFloor, CardFloor;

    /// <summary>The practice scene's frames that drew a situation in the question card's 3D view (also counted in its own row).</summary>
    public SceneStat Card { get; } = new(CardName);

    /// <summary>
    /// Threads4Scenes pastes this name into JSON text without escaping, so it must hold no quote,
    /// backslash or control character.
    /// </summary>
    public const string CardName = SceneCatalog.Questions + "+vista";

    /// <summary>The tour and floor drawn again with four render threads, as a child process reported them.</summary>
    public JsonElement? Threads4;
    /// <summary>
    /// In the order the tour first met them, which is also the row order in the table and the JSON.
    /// </summary>
    public List<SceneStat> Scenes { get; } = [];
    public List<string> Notes { get; } = [];
    /// <summary>
    /// Totals of the long exam drive, kept apart from the Steady figure that each scene's own row
    /// carries.
    /// </summary>
    public long SteadyAllocated;
    public int SteadyGen0, SteadyGen1, SteadyGen2;
    /// <summary>
    /// The first is step count times step duration, the second is clock time over the same steps; a
    /// large gap between them is normal when nothing waits for the display.
    /// </summary>
    public double SteadySeconds, SteadyWallSeconds;
    public string SteadyScene = "";
    /// <summary>The app: its window and the whole tour (launch, every scene, the steady stretches).</summary>
    public double? PeakMb;

    /// <summary>The benchmark's own passes after the tour, each on its own, and the whole process.</summary>
    public double? HistoryPeakMb, FloorPeakMb, HeadlessPeakMb, ProcessPeakMb;
    /// <summary>
    /// Read from the store after it was filled, so it can be above the number asked for when the
    /// store already held more.
    /// </summary>
    public int HistoryExams;
    public double HistoryMenuLoadMs = double.NaN, HistoryLoadMs = double.NaN;
    public int SimulacroAnswers, SimulacroPresses;
    public double SimulacroMenuLoadMs = double.NaN, SimulacroLoadMs = double.NaN;
    /// <summary>
    /// -1 marks "not measured", because 0 is the value that meets the target.
    /// </summary>
    public long SimulacroHandlerBytes = -1, SimulacroPressBytes = -1;
    public int ReviewAnswers;
    public double ReviewMenuLoadMs = double.NaN, ReviewLoadMs = double.NaN, ReviewAnswerBytes = double.NaN;

    /// <summary>One frame of a 60 Hz display: what the page may take beyond the menu.</summary>
    public const double FrameMs = 1000.0 / 60;
    public double HeadlessStepsPerS = double.NaN;
    public long HeadlessExamSteps;

    /// <summary>
    /// Null and NaN both become "-". The invariant culture keeps the decimal point whatever the
    /// machine's language.
    /// </summary>
    private static string F(double? v, string fmt = "0.00") => v is double d && !double.IsNaN(d) ? d.ToString(fmt, CultureInfo.InvariantCulture) : "-";

    /// <summary>
    /// Needs a divisor above zero, which also turns away a NaN divisor, since NaN &gt; 0 is false.
    /// 9 against 6 gives "1.50x"; anything unusable gives "-".
    /// </summary>
    private static string Ratio(double? a, double? b) => a is double x && b is double y && y > 0 && !double.IsNaN(x) ? (x / y).ToString("0.00", CultureInfo.InvariantCulture) + "x" : "-";

    /// <summary>
    /// Ranks by p99, while the tour picks HeaviestFloor by the median, so the two can name
    /// different scenes. Null when no scene has frames. Each read computes the percentiles again,
    /// so Table keeps the result in a local.
    /// </summary>
    private SceneStat? Heaviest => Scenes.Where(s => s.Frames.Count > 0).MaxBy(s => Benchmark.Percentile(s.Frames, 0.99));

    /// <summary>
    /// Prints the measurements first and the verdicts after them. It changes no figure, so it can
    /// be called before or after Json.
    /// </summary>
    public string Table()
    {
        var sb = new StringBuilder();
        var ic = CultureInfo.InvariantCulture;
        sb.AppendLine(Window ? "licencia benchmark (window)" : "licencia benchmark (headless: window figures left out)");
        if (Window)
        {
            sb.AppendLine(ic, $"first frame, InitWindow to first presented frame: app {F(FirstFrameMs, "0.0")} ms, empty window {F(EmptyFirstFrameMs, "0.0")} ms, ratio {Ratio(FirstFrameMs, EmptyFirstFrameMs)} (target <= 1.5x)");
            sb.AppendLine(ic, $"process start to first presented frame, in this process: empty window {F(InProcessEmptyFirstFrameMs, "0.0")} ms (it opens first); app {F(InProcessFirstFrameMs, "0.0")} ms (after the empty loop)");
            sb.AppendLine(ic, $"process start to first presented frame, fresh processes (median of 3): app {F(ProcessFirstFrameMs, "0.0")} ms, empty window {F(EmptyProcessFirstFrameMs, "0.0")} ms, ratio {Ratio(ProcessFirstFrameMs, EmptyProcessFirstFrameMs)} (target <= 1.3x)");
            sb.AppendLine(ic, $"empty window frame: p50 {F(EmptyP50, "0.000")} ms, p99 {F(EmptyP99, "0.000")} ms");
            var heavy = Heaviest;
            // With no heaviest scene the NaN carries through, and the line prints "-" for the
            // figure and the ratio.
            var hp = heavy != null ? Benchmark.Percentile(heavy.Frames, 0.99) : double.NaN;
            // Once a target, retired for the floor ratios: a scene's cost against its own content says more than against an empty window.
            sb.AppendLine(ic, $"heaviest scene by p99, for information (no target): {heavy?.Name} p99 {F(hp, "0.000")} ms, {Ratio(hp, EmptyP99)} the empty window's");
            foreach (var f in new[] { Floor, HeaviestFloor, CardFloor })
            {
                if (f == null) continue;
                // FloorFigure is a record, so these comparisons are by value. The main floor
                // matches neither of the others and gets no label.
                sb.AppendLine(ic, $"floor{(f == HeaviestFloor ? " of the heaviest scene" : f == CardFloor ? " of the situation card view (its 3D view alone, in its rectangle)" : "")}: {f.Scene}'s shown models ({f.Captures} captures along its tour, up to {f.Models} models each), baked to world-space meshes (one per material in each 40 m cell, cells out of view skipped, the app's opaque panels masked), each drawn from its moment along the same camera path with the same shaders: p50 {f.P50:0.000} ms, p99 {f.P99:0.000} ms; {f.Scene}/floor {Ratio(f.AppP50, f.P50)} p50, {Ratio(f.AppP99, f.P99)} p99");
                // Absent when no timed frame fell inside the middle capture's stretch once the
                // first ten poses were left out.
                if (f.Middle is { } m)
                {
                    sb.AppendLine(ic, $"  over the middle capture's stretch alone (poses {m.From}-{m.To}): {f.Scene} p50 {m.AppP50:0.000} / p99 {m.AppP99:0.000} ms, floor p50 {m.FloorP50:0.000} / p99 {m.FloorP99:0.000} ms, ratios {Ratio(m.AppP50, m.FloorP50)} / {Ratio(m.AppP99, m.FloorP99)}");
                }
            }
            sb.AppendLine(ic, $"idle: the menu at rest, {Benchmark.IdleSeconds:0} s after {Benchmark.IdleSettleSeconds:0} s to settle, uses {F(IdleCores, "0.000")} cores (target <= 0.1)");
        }
        sb.AppendLine(Window ? "frame = step + draw (BeginDrawing..EndDrawing, swap and input poll)" : "frame = one fixed step with animation (no drawing)");
        // These widths must match those of the two row formats below, or the columns drift apart.
        sb.AppendLine(ic, $"{"scene",-14}{"loads",6}{"load ms",10}{"frames",8}{"p50 ms",9}{"p99 ms",9}{"max ms",9}{"p99/p50",9}{(Window ? "  p99/empty p99" : "")}");
        // The card's frames are also in the practice scene's row, so the frame counts of the rows
        // must not be added up.
        foreach (var s in Scenes.Append(Card))
        {
            if (s == Card && s.Frames.Count == 0) continue;
            var p99 = Benchmark.Percentile(s.Frames, 0.99);
            var p50 = Benchmark.Percentile(s.Frames, 0.5);
            // Max throws on an empty list, hence the count check; a scene that only loaded shows
            // "-" there.
            sb.AppendLine(ic, $"{s.Name,-14}{s.Loads,6}{F(s.LoadMs, "0.0"),10}{s.Frames.Count,8}{F(p50, "0.000"),9}{F(p99, "0.000"),9}{F(s.Frames.Count > 0 ? s.Frames.Max() : double.NaN, "0.000"),9}{Ratio(p99, p50),9}{(Window ? "  " + Ratio(p99, EmptyP99) : "")}");
        }
        if (Threads4 is { } t4)
        {
            sb.AppendLine("with LP_NUM_THREADS=4 (the tour and the floor again in a fresh process):");
            foreach (var sc in Threads4Scenes(t4))
            {
                var v = sc.Value;
                // The child's JSON carries no load or frame counts, so two blank cells hold those
                // columns in place.
                sb.AppendLine(ic, $"{sc.Name,-14}{"",6}{F(Read(v, "load_ms"), "0.0"),10}{"",8}{F(Read(v, "frame_p50_ms"), "0.000"),9}{F(Read(v, "frame_p99_ms"), "0.000"),9}{F(Read(v, "frame_max_ms"), "0.000"),9}{Ratio(Read(v, "frame_p99_ms"), Read(v, "frame_p50_ms")),9}");
            }
            // WriteFloor writes this object even when no floor was drawn, with null figures, so
            // the p50 read below decides whether there is a line to print.
            var fl4 = t4.GetProperty("floor");
            if (Read(fl4, "p50_ms") is double f50)
            {
                sb.AppendLine(ic, $"floor with 4 threads: {fl4.GetProperty("scene").GetString()} p50 {f50:0.000} ms, p99 {F(Read(fl4, "p99_ms"), "0.000")} ms; ratios {F(Read(fl4, "ratio_p50"))}x p50, {F(Read(fl4, "ratio_p99"))}x p99");
            }
        }
        foreach (var s in Scenes.Where(x => x.Steady != null))
        {
            var st = s.Steady!;
            sb.AppendLine(ic, $"steady in {s.Name}: {st.Steps} steps left alone after {Benchmark.SettleSteps} to settle: gen0 {st.Gen0}, gen1 {st.Gen1}, gen2 {st.Gen2}, allocated {st.Allocated} bytes");
        }
        sb.AppendLine(ic, $"steady drive in {SteadyScene}: {SteadySeconds:0} s simulated ({SteadyWallSeconds:0.00} s wall): gen0 {SteadyGen0}, gen1 {SteadyGen1}, gen2 {SteadyGen2}, allocated {SteadyAllocated} bytes (target: none)");
        // Same number in both branches, but another wait: the fresh app's with a window, this
        // process's own when headless.
        var waited = Window
            ? string.Create(ic, $"the app's start (fresh processes, median of 3), which joins it after the first frame, waited {BankStartupMs:0.0} ms for it")
            : string.Create(ic, $"this run, which waits for it before anything opens, waited {BankStartupMs:0.0} ms");
        sb.AppendLine(ic, $"question bank: {BankQuestions} questions in {BankTopics} topics read and checked on a pool thread from process start in {BankColdMs:0.0} ms cold (warm reload {BankWarmMs:0.0} ms, median of 5); {waited}");
        sb.AppendLine(ic, $"progress page with {HistoryExams} recorded exams: load {F(HistoryLoadMs, "0.0")} ms, menu load {F(HistoryMenuLoadMs, "0.0")} ms (median of 7, each with its first frame)");
        sb.AppendLine(ic, $"simulacro with {SimulacroAnswers} recorded answers and one under way: load {F(SimulacroLoadMs, "0.0")} ms, menu load {F(SimulacroMenuLoadMs, "0.0")} ms (median of 7, each with its first frame)");
        sb.AppendLine(ic, $"simulacro answering, {SimulacroPresses} answers after a warm-up, each written to the store: {SimulacroHandlerBytes} bytes allocated by the scene and the store, {SimulacroPressBytes} bytes through the host's press (target: none)");
        sb.AppendLine(ic, $"review of the day with {ReviewAnswers} recorded answers: load {F(ReviewLoadMs, "0.0")} ms, menu load {F(ReviewMenuLoadMs, "0.0")} ms (median of 7, each with its first frame); {F(ReviewAnswerBytes, "0")} bytes allocated per answer, the store's write included");
        sb.AppendLine(ic, $"peak working set: app over the tour {F(PeakMb, "0.0")} MB{(Window ? $", empty window {F(EmptyPeakMb, "0.0")} MB, ratio {Ratio(PeakMb, EmptyPeakMb)}" : "")}");
        sb.AppendLine(ic, $"  whole process {F(ProcessPeakMb, "0.0")} MB; the benchmark's own passes after the tour: {HistoryExams}-exam history {F(HistoryPeakMb, "0.0")} MB{(Window ? $", floor {F(FloorPeakMb, "0.0")} MB" : "")}, headless exams {F(HeadlessPeakMb, "0.0")} MB");
        sb.AppendLine(ic, $"headless: {HeadlessStepsPerS:0} steps/s over a whole exam run of {HeadlessExamSteps} steps (target >= 100000)");
        sb.AppendLine("targets:");
        if (Window)
        {
            // If either side is null the product or the comparison is null-lifted to false, so a
            // missing measurement reads MISSED beside a "-" ratio.
            sb.AppendLine(ic, $"  first frame within 1.5x the empty window's: {Ratio(FirstFrameMs, EmptyFirstFrameMs)} {Verdict(FirstFrameMs <= 1.5 * EmptyFirstFrameMs)}");
            if (Floor is { } fl)
            {
                sb.AppendLine(ic, $"  {fl.Scene} p50 within 1.10x the floor's: {Ratio(fl.AppP50, fl.P50)} {Verdict(fl.AppP50 <= 1.10 * fl.P50)}");
                sb.AppendLine(ic, $"  {fl.Scene} p99 within 1.15x the floor's: {Ratio(fl.AppP99, fl.P99)} {Verdict(fl.AppP99 <= 1.15 * fl.P99)}");
            }
            // Strictly above twice the median: with a p50 of 4 ms, a p99 of 8 ms passes and 8.1 ms
            // is listed. The situation card is judged as a scene of its own.
            var spiky = Scenes.Append(Card).Where(x => x.Frames.Count > 0 && Benchmark.Percentile(x.Frames, 0.99) > 2 * Benchmark.Percentile(x.Frames, 0.5)).Select(x => x.Name).ToList();
            sb.AppendLine(ic, $"  no scene's p99 above 2x its p50: {(spiky.Count == 0 ? "met" : "MISSED (" + string.Join(", ", spiky) + ")")}");
            sb.AppendLine(ic, $"  app's peak working set over the tour within 1.5x the empty window's: {Ratio(PeakMb, EmptyPeakMb)} {Verdict(PeakMb <= 1.5 * EmptyPeakMb)}");
            sb.AppendLine(ic, $"  process start to first frame within 1.3x the empty window's: {Ratio(ProcessFirstFrameMs, EmptyProcessFirstFrameMs)} {Verdict(ProcessFirstFrameMs <= 1.3 * EmptyProcessFirstFrameMs)}");
            sb.AppendLine(ic, $"  menu at rest at most 0.1 core: {Verdict(IdleCores <= 0.1)}");
            // Without frames in either the puzzle or the card, its p99 stays NaN, the comparison
            // is false and the target reads MISSED.
            var puzzle = Scenes.FirstOrDefault(x => x.Name == SceneCatalog.Priority && x.Frames.Count > 0);
            var cardP99 = Card.Frames.Count > 0 ? Benchmark.Percentile(Card.Frames, 0.99) : double.NaN;
            var puzzleP99 = puzzle != null ? Benchmark.Percentile(puzzle.Frames, 0.99) : double.NaN;
            sb.AppendLine(ic, $"  the situation card view's p99 within the priority puzzle's: {F(cardP99, "0.000")} ms against {F(puzzleP99, "0.000")} ms {Verdict(cardP99 <= puzzleP99)}");
            if (Threads4 is { } t)
            {
                // Written as "not within" instead of "above" so that a row with no p99 counts as
                // slow; null > 16.7 would be false and let it through.
                var slow = Threads4Scenes(t).Where(x => !(Read(x.Value, "frame_p99_ms") <= FrameMs)).Select(x => x.Name).ToList();
                sb.AppendLine(ic, $"  with 4 threads, every scene's p99 within {FrameMs:0.0} ms: {(slow.Count == 0 ? "met" : "MISSED (" + string.Join(", ", slow) + ")")}");
                var f4 = t.GetProperty("floor");
                var name = f4.GetProperty("scene").GetString();
                sb.AppendLine(ic, $"  with 4 threads, {name} p50 within 1.10x the floor's: {F(Read(f4, "ratio_p50"))}x {Verdict(Read(f4, "ratio_p50") <= 1.10)}");
                sb.AppendLine(ic, $"  with 4 threads, {name} p99 within 1.15x the floor's: {F(Read(f4, "ratio_p99"))}x {Verdict(Read(f4, "ratio_p99") <= 1.15)}");
                var card4 = t.TryGetProperty("situation_card", out var c4) ? Read(c4, "frame_p99_ms") : null;
                var puzzle4 = t.GetProperty("scenes").TryGetProperty(SceneCatalog.Priority, out var p4) ? Read(p4, "frame_p99_ms") : null;
                sb.AppendLine(ic, $"  with 4 threads, the situation card view's p99 within the priority puzzle's: {F(card4, "0.000")} ms against {F(puzzle4, "0.000")} ms {Verdict(card4 <= puzzle4)}");
            }
            else
            {
                // In a window run, a missing four-thread child counts as a miss rather than being
                // passed over.
                sb.AppendLine("  with 4 threads: MISSED (no figures)");
            }
        }
        // Judged only with a window, because a headless run waits for the whole bank before it
        // opens anything.
        if (Window) sb.AppendLine(ic, $"  the app's start waits at most 20 ms for the question bank: {BankStartupMs:0.0} ms {Verdict(BankStartupMs <= 20)}");
        var menuLoad = Scenes.FirstOrDefault(x => x.Name == SceneCatalog.Menu)?.LoadMs;
        var practiceLoad = Scenes.FirstOrDefault(x => x.Name == SceneCatalog.Questions)?.LoadMs;
        // The allowance is additive: a menu that loads in 40 ms lets the practice page take up to
        // about 56.7 ms. A scene that was not toured gives null and MISSED.
        sb.AppendLine(ic, $"  {SceneCatalog.Questions} loads within one frame ({FrameMs:0.0} ms) of the menu's load: {F(practiceLoad, "0.0")} ms against {F(menuLoad, "0.0")} ms {Verdict(practiceLoad <= menuLoad + FrameMs)}");
        sb.AppendLine(ic, $"  progress page with {HistoryExams} exams within one frame ({FrameMs:0.0} ms) of the menu's load: {Verdict(HistoryLoadMs <= HistoryMenuLoadMs + FrameMs)}");
        sb.AppendLine(ic, $"  simulacro with {SimulacroAnswers} answers within one frame ({FrameMs:0.0} ms) of the menu's load: {Verdict(SimulacroLoadMs <= SimulacroMenuLoadMs + FrameMs)}");
        // Rests on the bytes of the scene's handlers and the store alone; those through the host's
        // press are printed above for information.
        sb.AppendLine(ic, $"  answering in the simulacro allocates nothing: {Verdict(SimulacroHandlerBytes == 0)}");
        sb.AppendLine(ic, $"  review of the day with {ReviewAnswers} answers within one frame ({FrameMs:0.0} ms) of the menu's load: {Verdict(ReviewLoadMs <= ReviewMenuLoadMs + FrameMs)}");
        sb.AppendLine(ic, $"  no GC and no allocation in the steady stretch: {Verdict(SteadyGen0 + SteadyGen1 + SteadyGen2 == 0 && SteadyAllocated == 0)}");
        // One collection of any generation or a single allocated byte lists the scene. Scenes
        // without a steady figure are passed over.
        var leaky = Scenes.Where(x => x.Steady is { } st && (st.Gen0 + st.Gen1 + st.Gen2 > 0 || st.Allocated > 0)).Select(x => x.Name).ToList();
        sb.AppendLine(ic, $"  no GC and no allocation in any scene left alone: {(leaky.Count == 0 ? "met" : "MISSED (" + string.Join(", ", leaky) + ")")}");
        sb.AppendLine(ic, $"  at least 100000 headless steps per second: {Verdict(HeadlessStepsPerS >= 100_000)}");
        foreach (var n in Notes) sb.AppendLine("note: " + n);
        return sb.ToString();
    }

    /// <summary>
    /// Takes the plain result of a comparison, so null and NaN operands arrive here as false and
    /// print as MISSED.
    /// </summary>
    private static string Verdict(bool met) => met ? "met" : "MISSED";

    /// <summary>The four-thread run's scene rows, the situation card view's among them when it drew one.</summary>
    private static IEnumerable<JsonProperty> Threads4Scenes(JsonElement t4)
    {
        // Runs lazily over the child's own element, so the document behind that element must stay
        // open while the rows are read.
        foreach (var p in t4.GetProperty("scenes").EnumerateObject()) yield return p;
        if (!t4.TryGetProperty("situation_card", out var card) || card.ValueKind != JsonValueKind.Object || Read(card, "frame_p99_ms") == null) yield break;
        // A one-property object, so the card's row reads like the scenes' rows.
        using var doc = JsonDocument.Parse("{\"" + CardName + "\":" + card.GetRawText() + "}");
        // The clone outlives the document disposed when this iterator ends; callers gather the
        // rows into lists and read them afterwards.
        foreach (var p in doc.RootElement.Clone().EnumerateObject()) yield return p;
    }

    /// <summary>
    /// Gives null for a missing key, a JSON null or a value that is no number, which undoes what
    /// Num does with NaN on the writing side.
    /// </summary>
    private static double? Read(JsonElement o, string key) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;

    public byte[] Json()
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer before ToArray runs; until then part of the text may
        // still sit in the writer's buffer and the bytes would be cut short.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            Num(w, "first_frame_ms", FirstFrameMs);
            Num(w, "empty_first_frame_ms", EmptyFirstFrameMs);
            Num(w, "empty_frame_p50_ms", EmptyP50);
            Num(w, "empty_frame_p99_ms", EmptyP99);
            Num(w, "process_first_frame_ms", ProcessFirstFrameMs);
            Num(w, "empty_process_first_frame_ms", EmptyProcessFirstFrameMs);
            Num(w, "idle_cores", IdleCores);
            WriteFloor(w, "floor", Floor);
            WriteFloor(w, "floor_heaviest", HeaviestFloor);
            WriteFloor(w, "floor_situation_card", CardFloor);
            // Repeats the ratio inside the floor object at the top level, where the four-thread
            // copy below also looks for it. A division by zero ends up as null through Num.
            Num(w, "floor_ratio_p50", Floor is { } f1 ? f1.AppP50 / f1.P50 : null);
            Num(w, "floor_ratio_p99", Floor is { } f2 ? f2.AppP99 / f2.P99 : null);
            WriteScenes(w);
            // Written even when the card drew no frame, unlike its table row, so the key can be
            // counted on.
            w.WritePropertyName("situation_card");
            WriteScene(w, Card);
            w.WriteStartObject("steady");
            w.WriteNumber("gen0", SteadyGen0);
            w.WriteNumber("gen1", SteadyGen1);
            w.WriteNumber("gen2", SteadyGen2);
            w.WriteNumber("allocated_bytes", SteadyAllocated);
            w.WriteNumber("seconds", Math.Round(SteadySeconds, 3));
            w.WriteEndObject();
            w.WriteStartObject("question_bank");
            w.WriteNumber("questions", BankQuestions);
            w.WriteNumber("topics", BankTopics);
            Num(w, "startup_wait_ms", BankStartupMs);
            Num(w, "cold_ms", BankColdMs);
            Num(w, "warm_ms", BankWarmMs);
            w.WriteEndObject();
            w.WriteStartObject("progress_history");
            w.WriteNumber("exams", HistoryExams);
            Num(w, "load_ms", HistoryLoadMs);
            Num(w, "menu_load_ms", HistoryMenuLoadMs);
            w.WriteEndObject();
            w.WriteStartObject("simulacro_history");
            w.WriteNumber("answers", SimulacroAnswers);
            Num(w, "load_ms", SimulacroLoadMs);
            Num(w, "menu_load_ms", SimulacroMenuLoadMs);
            w.WriteNumber("answer_presses", SimulacroPresses);
            // Goes out as it stands: "not measured" appears here as -1, not as null.
            w.WriteNumber("answer_handler_bytes", SimulacroHandlerBytes);
            w.WriteNumber("answer_press_bytes", SimulacroPressBytes);
            w.WriteEndObject();
            w.WriteStartObject("review_history");
            w.WriteNumber("answers", ReviewAnswers);
            Num(w, "load_ms", ReviewLoadMs);
            Num(w, "menu_load_ms", ReviewMenuLoadMs);
            Num(w, "answer_allocated_bytes", ReviewAnswerBytes);
            w.WriteEndObject();
            Num(w, "peak_working_set_mb", PeakMb);
            Num(w, "empty_peak_working_set_mb", EmptyPeakMb);
            Num(w, "process_peak_working_set_mb", ProcessPeakMb);
            w.WriteStartObject("benchmark_pass_peak_working_set_mb");
            Num(w, "progress_history", HistoryPeakMb);
            Num(w, "floor", FloorPeakMb);
            Num(w, "headless_exams", HeadlessPeakMb);
            w.WriteEndObject();
            // Rounding leaves NaN as NaN, so an unmeasured rate still becomes null.
            Num(w, "headless_steps_per_s", Math.Round(HeadlessStepsPerS));
            // The child's own rows, key for key as above: its scenes (without the steady stretches, which it does not run) and its floor.
            if (Threads4 is { } t4)
            {
                w.WriteStartObject("threads4");
                w.WriteNumber("threads", 4);
                foreach (var key in new[] { "scenes", "floor", "floor_ratio_p50", "floor_ratio_p99", "situation_card", "floor_situation_card" })
                {
                    // Each name must be followed by exactly one value, so a key the child did not
                    // write gets null and the object keeps its shape.
                    w.WritePropertyName(key);
                    if (t4.TryGetProperty(key, out var v)) v.WriteTo(w);
                    else w.WriteNullValue();
                }
                w.WriteEndObject();
            }
            else
            {
                w.WriteNull("threads4");
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void WriteScenes(Utf8JsonWriter w)
    {
        w.WriteStartObject("scenes");
        foreach (var s in Scenes)
        {
            w.WritePropertyName(s.Name);
            WriteScene(w, s);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the value alone: the caller has to write the property name first, as WriteScenes and
    /// Json do.
    /// </summary>
    private static void WriteScene(Utf8JsonWriter w, SceneStat s)
    {
        w.WriteStartObject();
        Num(w, "load_ms", s.LoadMs);
        Num(w, "frame_p50_ms", Benchmark.Percentile(s.Frames, 0.5));
        Num(w, "frame_p99_ms", Benchmark.Percentile(s.Frames, 0.99));
        Num(w, "frame_max_ms", s.Frames.Count > 0 ? s.Frames.Max() : double.NaN);
        // Left out altogether when not measured, so a reader must test for the key instead of for
        // null.
        if (s.Steady is { } st)
        {
            w.WriteStartObject("steady");
            w.WriteNumber("steps", st.Steps);
            w.WriteNumber("gen0", st.Gen0);
            w.WriteNumber("gen1", st.Gen1);
            w.WriteNumber("gen2", st.Gen2);
            w.WriteNumber("allocated_bytes", st.Allocated);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes its own key, unlike WriteScene. Without a floor the object has only its scene and the
    /// two percentiles, all null, and the ratio and capture keys are missing.
    /// </summary>
    private static void WriteFloor(Utf8JsonWriter w, string key, FloorFigure? f)
    {
        w.WriteStartObject(key);
        if (f == null)
        {
            w.WriteNull("scene");
            w.WriteNull("p50_ms");
            w.WriteNull("p99_ms");
            w.WriteEndObject();
            return;
        }
        w.WriteString("scene", f.Scene);
        Num(w, "p50_ms", f.P50);
        Num(w, "p99_ms", f.P99);
        // Both sides are unguarded here because Num turns the infinity or NaN of a zero floor into
        // null.
        Num(w, "ratio_p50", f.AppP50 / f.P50);
        Num(w, "ratio_p99", f.AppP99 / f.P99);
        w.WriteNumber("captures", f.Captures);
        if (f.Middle is { } m)
        {
            w.WriteStartObject("middle_stretch");
            w.WriteNumber("from_pose", m.From);
            w.WriteNumber("to_pose", m.To);
            Num(w, "app_p50_ms", m.AppP50);
            Num(w, "app_p99_ms", m.AppP99);
            Num(w, "floor_p50_ms", m.FloorP50);
            Num(w, "floor_p99_ms", m.FloorP99);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// JSON has no NaN or infinity and the writer throws on them, so they become null. Values are
    /// rounded to four decimals: 1.23456 is written as 1.2346.
    /// </summary>
    private static void Num(Utf8JsonWriter w, string key, double? v)
    {
        if (v is double d && !double.IsNaN(d) && !double.IsInfinity(d)) w.WriteNumber(key, Math.Round(d, 4));
        else w.WriteNull(key);
    }
}
