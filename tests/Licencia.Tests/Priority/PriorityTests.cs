/*
 * Plays the priority puzzle through button clicks and checks what is shown, the recorded sequence,
 * the car animation states and the ad events. `Open` stops at the instructions, while `At` solves
 * forward to a chosen scenario and leaves it unanswered. From there tests press cars with
 * `PressCars`, or give the right answer with `SolveCurrent`, and read the result through `Text`,
 * `ShownOf`, `Signs` and `States`. Pressed codes accumulate in `Comparar` until a right verdict or
 * a reset clears them, so the order of clicks matters in every test.
 */
using Licencia.Engine;
using Licencia.frame;
using Licencia.priority;

namespace Licencia.Tests.Priority;

/// <summary>The priority puzzle driven through the headless host as a learner would.</summary>
public class PriorityTests
{
    /// <summary>
    /// Indexed by car code minus '1', in step with `Markers`: code '4' is index 3, which gives
    /// `cmdamarillo` and `img4`. Reordering one array without the other would break the tests that
    /// pair them.
    /// </summary>
    private static readonly string[] CarButtons = ["cmdverde", "cmdgris", "cmdrojo", "cmdamarillo"];
    private static readonly string[] Markers = ["img1", "img2", "img3", "img4"];

    /// <summary>
    /// Leaves the puzzle on its instructions with `Ocacion` at 0; `cmdsiguiente` must be clicked
    /// before any car can be pressed.
    /// </summary>
    private static (SceneHost Host, priori Puzzle) Open(int seed = 1)
    {
        var host = TestHost.Create(seed);
        host.Load("otrasescenas");
        return (host, host.Controller<priori>());
    }

    private static string Text(SceneHost host, string label) => host.Scene!.Get(label)!.Label!.Text;

    private static string CarButton(char code) => CarButtons[code - '1'];

    /// <summary>
    /// Clicks in the order of the string, which becomes the answer given. An empty string clicks
    /// nothing and so stands for verifying without an answer.
    /// </summary>
    private static void PressCars(SceneHost host, string codes)
    {
        foreach (var c in codes) host.Click(CarButton(c));
    }

    /// <summary>
    /// Looks up the order for the scenario current at the time of the call. The recorded sequence
    /// must be empty beforehand, because these presses are appended to it. It stops at the verdict;
    /// moving on takes a further click.
    /// </summary>
    private static void SolveCurrent(SceneHost host, priori p)
    {
        PressCars(host, PriorityLayout.Order(p.Ocacion));
        host.Click("cmdverificar");
    }

    /// <summary>From a fresh scene to the answering state of scenario n, solving the ones before it.</summary>
    private static (SceneHost Host, priori Puzzle) At(int n)
    {
        var (host, p) = Open();
        host.Click("cmdsiguiente");
        // Each round advances `Ocacion` by one, so n = 1 skips the loop. The ad is dismissed each
        // time so that it cannot stay over the next scenario.
        while (p.Ocacion < n)
        {
            SolveCurrent(host, p);
            host.Click("cmdsiguiente");
            host.DismissAd();
        }
        return (host, p);
    }

    /// <summary>
    /// Keeps the order of the names passed in, so expected lists follow the order of `CarButtons`
    /// or `Markers`, not their position on screen.
    /// </summary>
    private static string[] ShownOf(SceneHost host, IEnumerable<string> names) => [.. names.Where(host.IsShown)];

    /// <summary>
    /// Signs are root objects with the clone suffix. The background carries that suffix too and is
    /// excluded by name; sorting makes the result independent of creation order.
    /// </summary>
    private static string[] Signs(SceneHost host) =>
        [.. host.Scene!.Roots.Where(r => r.Name.EndsWith("(Clone)", StringComparison.Ordinal) && r.Name != "fondo(Clone)").Select(r => r.Name).Order()];

    private static Dictionary<string, string?> States(priori p) => new()
    {
        ["verde"] = p.clipverde!.State,
        ["gris"] = p.clipgris!.State,
        ["rojo"] = p.cliproj!.State,
        ["amarillo"] = p.clipamarillo!.State,
    };

    /// <summary>
    /// Counts over the whole event log, so a test interested in a single click has to subtract the
    /// count taken before it.
    /// </summary>
    private static int Shows(SceneHost host) => host.Ads.Events.Count(e => e.Event == "interstitial.show");

    [Fact]
    public void The_scene_opens_on_the_instructions_with_only_next_and_the_strip_button()
    {
        var (host, p) = Open();
        Assert.Equal(priori.Instructions, Text(host, "textorespuesta"));
        Assert.True(host.IsShown("imgfondo"));
        var pressable = host.PressableButtons().Select(b => b.Name).Order().ToArray();
        Assert.Equal(["cmdabajo", "cmdsiguiente"], pressable);
        Assert.Empty(ShownOf(host, Markers.Concat(["bien", "imgmal"])));
        Assert.Equal(new Dictionary<string, string?> { ["verde"] = "verneutro", ["gris"] = "grineutro", ["rojo"] = "rojfuera", ["amarillo"] = "amarillneutro" }, States(p));
        Assert.Equal(["fondo(Clone)"], host.Scene!.Roots.Where(r => r.Name.EndsWith("(Clone)", StringComparison.Ordinal)).Select(r => r.Name));
        // No expected order is set until the first scenario begins.
        Assert.Equal("", p.Numeros);
        // The ad is requested as soon as the scene opens but not shown, which gives it the
        // instructions and three scenarios to load.
        Assert.Equal(["interstitial.create", "interstitial.load"], host.Ads.Events.Select(e => e.Event));
    }

    /// <summary>
    /// The columns are the scenario, its car buttons in array order, the animation states while
    /// waiting, the signs, and the states after a right answer. States and signs are listed
    /// alphabetically because the test sorts them. A car whose state ends in `fuera` sits the
    /// scenario out: it has no button and keeps that state after the solution.
    /// </summary>
    public static TheoryData<int, string, string, string[], string> Scenarios => new()
    {
        { 1, "cmdverde cmdgris cmdamarillo", "amarillneutro grineutro rojfuera verneutro", [], "amarill1 gri1 rojfuera ver1" },
        { 2, "cmdverde cmdgris cmdamarillo", "amarillneutro grineutro rojfuera verneutro", ["ceda(Clone)", "cedaamarillo(Clone)"], "amarill2 gri2 rojfuera ver2" },
        { 3, "cmdverde cmdgris cmdrojo", "amarillfuera grineutro rojneutro verneutro", ["pare(Clone)"], "amarillfuera gri3 roj3 ver3" },
        { 4, "cmdverde cmdgris cmdamarillo", "amarillneutro grineutro rojfuera verneutro", ["pare(Clone)", "pareamarillo(Clone)"], "amarill4 gri4 rojfuera ver4" },
        { 5, "cmdverde cmdgris cmdrojo cmdamarillo", "amarillneutro grineutro rojneutro verneutro", ["ceda(Clone)", "cedarojo(Clone)"], "amarill5 gri5 roj5 ver5" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Each_scenario_offers_its_cars_and_signs_and_a_right_answer_plays_its_solution(int n, string buttons, string neutral, string[] signs, string solution)
    {
        var (host, p) = At(n);
        Assert.Equal(buttons.Split(' '), ShownOf(host, CarButtons));
        Assert.True(host.IsShown("cmdverificar") && host.IsShown("cmdrestablecer"));
        Assert.False(host.IsShown("imgfondo"));
        Assert.Equal("", Text(host, "textorespuesta"));
        Assert.Equal(neutral.Split(' '), States(p).Values.Order());
        Assert.Equal(signs, Signs(host));

        // Each press turns the button into its marker with the next place number.
        var order = PriorityLayout.Order(n);
        // Scenario 1 expects "412". At k = 1 the press is code '1', so `cmdverde` gives way to
        // `img1`, its label reads "2" and the recorded sequence is "41".
        for (var k = 0; k < order.Length; k++)
        {
            host.Click(CarButton(order[k]));
            var i = order[k] - '1';
            Assert.False(host.IsShown(CarButtons[i]));
            Assert.True(host.IsShown(Markers[i]));
            Assert.Equal((k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Text(host, "textoimg" + order[k]));
            Assert.Equal(order[..(k + 1)], p.Comparar);
        }

        host.Click("cmdverificar");
        Assert.True(host.IsShown("bien"));
        Assert.True(host.IsShown("imgfondo"));
        Assert.Equal(priori.Explanations[n], Text(host, "textorespuesta"));
        Assert.Equal(solution.Split(' '), States(p).Values.Order());
        Assert.Empty(ShownOf(host, Markers.Concat(CarButtons).Concat(["cmdverificar", "cmdrestablecer", "imgmal"])));
        // A right verdict clears the recorded presses, so the next scenario starts counting from
        // zero.
        Assert.Equal((0, ""), (p.Contador, p.Comparar));
        // The first four scenarios lead on to another; the fifth offers a retry and the way back
        // to the menu instead.
        Assert.Equal(n < 5, host.IsShown("cmdsiguiente"));
        Assert.Equal(n == 5, host.IsShown("cmdreintentar") && host.IsShown("cmdvolver2"));
    }

    /// <summary>
    /// Covers an empty answer, correct beginnings that stop short ("41" of "412", "243" of "2431")
    /// and full-length answers in the wrong order ("124", "4231"). A correct beginning is still
    /// judged wrong.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(1, "41")]
    [InlineData(1, "124")]
    [InlineData(3, "213")]
    [InlineData(5, "243")]
    [InlineData(5, "4231")]
    public void A_wrong_or_short_sequence_is_judged_wrong_and_kept(int n, string pressed)
    {
        var (host, p) = At(n);
        PressCars(host, pressed);
        host.Click("cmdverificar");
        Assert.True(host.IsShown("imgmal"));
        Assert.False(host.IsShown("bien"));
        Assert.Empty(ShownOf(host, Markers));
        // The pressed cars' buttons stay hidden; nothing is cleared.
        Assert.All(pressed, c => Assert.False(host.IsShown(CarButton(c))));
        // The presses survive a wrong verdict, so the learner can continue the sequence or has to
        // reset it explicitly.
        Assert.Equal((pressed.Length, pressed), (p.Contador, p.Comparar));
        Assert.True(host.IsShown("cmdverificar") && host.IsShown("cmdrestablecer"));
        Assert.Equal("", Text(host, "textorespuesta"));
    }

    /// <summary>
    /// The second verdict covers both groups of presses together: "41" and then "2" is judged as
    /// "412", and "243" and then "1" as "2431".
    /// </summary>
    [Theory]
    [InlineData(1, "41", "2")]
    [InlineData(5, "243", "1")]
    public void A_kept_partial_sequence_completed_after_a_wrong_verify_is_judged_right(int n, string first, string rest)
    {
        var (host, p) = At(n);
        PressCars(host, first);
        host.Click("cmdverificar");
        Assert.True(host.IsShown("imgmal"));
        PressCars(host, rest);
        // The marker of a car pressed after the wrong mark carries its place in the whole sequence.
        Assert.Equal((first.Length + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Text(host, "textoimg" + rest[0]));
        host.Click("cmdverificar");
        Assert.True(host.IsShown("bien"));
        Assert.Equal(priori.Explanations[n], Text(host, "textorespuesta"));
        // The right verdict replaces the wrong one: the two marks never stand together.
        Assert.False(host.IsShown("imgmal"));
        Assert.Equal("", p.Comparar);
    }

    /// <summary>
    /// Splits the right order after its first car, for example "4" and "12", so that a wrong mark
    /// appears before the right verdict. The mark must not carry over into the next scenario.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void After_a_wrong_try_and_then_the_right_order_the_next_scenario_opens_with_no_mark(int n)
    {
        var (host, p) = At(n);
        var order = PriorityLayout.Order(n);
        PressCars(host, order[..1]);
        host.Click("cmdverificar");
        Assert.True(host.IsShown("imgmal"));
        PressCars(host, order[1..]);
        host.Click("cmdverificar");
        host.Click("cmdsiguiente");
        host.DismissAd();
        Assert.Equal(n + 1, p.Ocacion);
        Assert.Empty(ShownOf(host, Markers.Concat(["bien", "imgmal"])));
        Assert.True(host.IsShown("cmdverificar"));
    }

    [Theory]
    [InlineData(1, "cmdverde cmdgris cmdamarillo")]
    [InlineData(2, "cmdverde cmdgris cmdamarillo")]
    [InlineData(3, "cmdverde cmdgris cmdrojo")]
    [InlineData(4, "cmdverde cmdgris cmdamarillo")]
    [InlineData(5, "cmdverde cmdgris cmdrojo cmdamarillo")]
    public void Reset_after_a_wrong_answer_offers_the_scenarios_buttons_and_numbers_restart_at_one(int n, string buttons)
    {
        var (host, p) = At(n);
        // Codes in an order are distinct, so the reverse always differs from it: "412" becomes
        // "214" and "2431" becomes "1342". All cars are pressed, which leaves the reset every
        // button to restore.
        var wrong = new string(PriorityLayout.Order(n).Reverse().ToArray());
        PressCars(host, wrong);
        host.Click("cmdverificar");
        host.Click("cmdrestablecer");
        Assert.False(host.IsShown("imgmal"));
        Assert.Empty(ShownOf(host, Markers));
        Assert.Equal(buttons.Split(' '), ShownOf(host, CarButtons));
        Assert.Equal((0, ""), (p.Contador, p.Comparar));
        // Reset clears the learner's presses but keeps the expected order, so the same scenario
        // can be answered again.
        Assert.Equal(PriorityLayout.Order(n), p.Numeros);

        // The label must read "1" again; a counter that survived the reset would continue from the
        // earlier presses.
        host.Click(CarButton(PriorityLayout.Order(n)[0]));
        Assert.Equal("1", Text(host, "textoimg" + PriorityLayout.Order(n)[0]));
    }

    [Fact]
    public void One_interstitial_per_pass_shown_on_the_way_from_three_to_four_and_retrying_requests_a_new_one()
    {
        var (host, p) = Open();
        // A learner reads the instructions for longer than the ad takes to load.
        host.StepFrames(60);
        var shows = new List<int>();
        host.Click("cmdsiguiente");
        for (var n = 1; n <= 5; n++)
        {
            SolveCurrent(host, p);
            // The fifth scenario has no next button, so the loop leaves after solving it and
            // `shows` gets four entries, one per transition.
            if (n == 5) break;
            var before = Shows(host);
            host.Click("cmdsiguiente");
            // The difference isolates this click. The four transitions give 0, 0, 1 and 0, with
            // the single show on the step from 3 to 4.
            shows.Add(Shows(host) - before);
            Assert.Equal(n + 1, p.Ocacion);
            // Scenario 4 is laid out at once, under the ad.
            Assert.Equal(n == 3 ? "interstitial" : null, host.Ads.OverlayKind);
            // Read before the ad is dismissed, so for n = 3 it proves that the scenario beneath is
            // already laid out.
            Assert.True(host.Scene!.Get("cmdverificar")!.ActiveSelf);
            host.DismissAd();
        }
        Assert.Equal([0, 0, 1, 0], shows);
        Assert.Equal(1, host.Ads.Events.Count(e => e.Event == "interstitial.create"));

        host.Click("cmdreintentar");
        Assert.Equal("otrasescenas", host.Scene!.Name);
        Assert.Equal(2, host.Ads.Events.Count(e => e.Event == "interstitial.create"));
        // The controller is fetched again because the retry reloads the scene, while `p` still
        // refers to the instance obtained before it.
        Assert.Equal(0, host.Controller<priori>().Ocacion);
        Assert.Equal(priori.Instructions, Text(host, "textorespuesta"));

        // The strip's retry reloads as well, from any scenario.
        host.Click("cmdsiguiente");
        // `cmdabajo` comes first because the retry button used next belongs to the strip it opens.
        host.Click("cmdabajo");
        host.Click("cmdreintentar2");
        Assert.Equal(3, host.Ads.Events.Count(e => e.Event == "interstitial.create"));
        Assert.Equal(0, host.Controller<priori>().Ocacion);
    }

    [Fact]
    public void Keys_one_to_four_press_the_car_buttons_in_reading_order()
    {
        var (host, p) = At(5);
        // Reading order here is top to bottom by the centre of each button, which need not match
        // the order of `CarButtons`.
        var top = CarButtons.OrderBy(b => Ui.CanvasCenter(host.Scene!.Get(b)!).Y).ToArray();
        // Positions count from zero among the buttons still shown, so 3 is key four. Taking the
        // last one first leaves the others' positions unchanged, and position 0 is then still
        // `top[0]`.
        Assert.Equal(PressResult.Pressed, host.PressAnswerAt(3));
        Assert.False(host.IsShown(top[3]));
        Assert.Equal(PressResult.Pressed, host.PressAnswerAt(0));
        Assert.False(host.IsShown(top[0]));
        // The two left are now places 1 and 2; there is no third.
        Assert.Equal(PressResult.NotShown, host.PressAnswerAt(2));
        // The press that found no button must not be counted.
        Assert.Equal(2, p.Contador);
    }

    [Fact]
    public void The_monkey_check_holds_through_a_pass_and_catches_a_button_shown_with_its_marker()
    {
        var (host, p) = Open();
        // Yields a check bound to this scene that can be called repeatedly. It returns null while
        // the state is consistent and a message otherwise, so the same one is reused after each
        // stage.
        var check = Licencia.dev.SceneTools.For("otrasescenas")!.MonkeyCheck!(host.Scene!)!;
        host.Click("cmdsiguiente");
        // One car is short of the three expected, which puts the puzzle in its wrong-answer state
        // for the first check.
        host.Click("cmdamarillo");
        host.Click("cmdverificar");
        Assert.Null(check());
        host.Click("cmdrestablecer");
        SolveCurrent(host, p);
        Assert.Null(check());
        host.Click("cmdsiguiente");
        // Forces a state the puzzle does not reach by itself: the new scenario shows `cmdverde`,
        // and its marker now stands beside it.
        host.Scene!.Get("img1")!.Show();
        Assert.Equal("priority: cmdverde and img1 both shown", check());
    }

    [Fact]
    public void Back_to_the_menu_after_the_fifth_scenario_plays_the_menus_return_entrance()
    {
        var (host, _) = At(5);
        SolveCurrent(host, host.Controller<priori>());
        host.Click("cmdvolver2");
        Assert.Equal("menu", host.Scene!.Name);
        Assert.Equal(1, host.Settings.GetInt(SettingKeys.traeranimacion));
    }

    /// <summary>
    /// Zero stands for the instructions, before any scenario. The two flags say whether the green
    /// and the yellow car's indicator should blink.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, false)]
    [InlineData(2, false, false)]
    [InlineData(3, true, false)]
    [InlineData(4, false, true)]
    [InlineData(5, true, true)]
    public void Indicators_blink_half_a_second_on_half_off_only_where_a_car_changes_lanes(int n, bool green, bool yellow)
    {
        var (host, p) = n == 0 ? Open() : At(n);
        // Solved or not, the blinking follows the scenario; solving mid-way must not change it.
        var trace = new List<(float Green, float Yellow)>();
        // At 0.02 s a step, 150 steps cover three seconds, or about six half-second phases, enough
        // for the run count demanded below.
        for (var i = 0; i < 150; i++)
        {
            // Solving at step 40 falls between the start and the end of the trace, so a blink
            // restarted or stopped by the verdict would show up as a run of the wrong length.
            if (i == 40 && n > 0) SolveCurrent(host, p);
            host.StepFrame();
            trace.Add((p.luzverde!.Intensity, p.luzamarilla!.Intensity));
        }
        AssertBlinks(trace.Select(t => t.Green).ToList(), green);
        AssertBlinks(trace.Select(t => t.Yellow).ToList(), yellow);
    }

    private static void AssertBlinks(List<float> trace, bool blinking)
    {
        // The light switches between exactly two intensities, so any value in between would mean a
        // fade.
        Assert.All(trace, v => Assert.True(v is 0 or 20));
        if (!blinking)
        {
            Assert.All(trace, v => Assert.Equal(0, v));
            return;
        }
        // Runs of lit and dark steps of about half a second (25 steps of 0.02 s) each.
        var runs = new List<int>();
        var run = 1;
        for (var i = 1; i < trace.Count; i++)
        {
            if (trace[i] == trace[i - 1]) run++;
            else
            {
                // A run is stored only when the value changes, so the unfinished last run is never
                // stored. For 0, 0, 20, 20, 20, 0 the list is 2, 3.
                runs.Add(run);
                run = 1;
            }
        }
        // The first run may have begun before the trace did, so its length proves nothing and is
        // dropped.
        var inner = runs.Skip(1).ToList();
        Assert.True(inner.Count >= 3, $"only {runs.Count} runs");
        // The ideal is 25 steps; the range leaves room for a phase to end a few steps late.
        Assert.All(inner, r => Assert.InRange(r, 24, 28));
    }
}
