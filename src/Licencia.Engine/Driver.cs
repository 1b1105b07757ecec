/*
 * Lets a program play the app through text: Run reads request lines, Handle parses one and picks
 * an operation by its "op", and the reply goes back as a line of JSON. Operations act on the
 * shared SceneHost, pressing buttons, typing, scrolling or running frames, and scene time moves
 * here through Frame, which step and until call. Helpers report a bad request by throwing
 * DriverError, which Handle turns into an error reply, so an operation can stop at any depth.
 * State writes a full snapshot, while most other operations answer with the short form built by
 * Ok.
 */
using System.Text;
using System.Text.Json;

namespace Licencia.Engine;

/// <summary>
/// The automation driver: one JSON request per line, one JSON reply per line. A bad line gets
/// {"ok":false,"error":...} and the driver goes on.
/// </summary>
public sealed class Driver
{
    /// <summary>
    /// Upper limit for both the "n" of step and the "max" of until, so one request cannot ask for
    /// an unbounded run of frames.
    /// </summary>
    public const int MaxSteps = 1_000_000;
    private readonly SceneHost host;

    public Driver(SceneHost host) => this.host = host;

    /// <summary>Called before every frame the driver runs (the benchmark times frames with it).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Called after every frame the driver runs (the window draws it).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Saves the current frame to a path; returns an error text or null. Null when headless.</summary>
    public Func<string, string?>? Screenshot { get; set; }

    /// <summary>
    /// Set by the quit request alone. A quit asked for by the app itself shows in
    /// host.Platform.QuitRequested, which Run checks separately.
    /// </summary>
    public bool Finished { get; private set; }

    /// <summary>Reads lines until end of input or a quit request.</summary>
    public void Run(TextReader input, TextWriter output)
    {
        string? line;
        // Finished is tested before ReadLine, so after a quit request the loop ends without
        // waiting for another line.
        while (!Finished && (line = input.ReadLine()) != null)
        {
            // Blank lines get no reply, so a client that pairs replies with requests must not
            // count them.
            if (line.Length == 0 || string.IsNullOrWhiteSpace(line)) continue;
            output.WriteLine(Handle(line));
            // The client may wait for this reply before sending its next line, so a reply left in
            // a buffer could stall both sides.
            output.Flush();
            // Checked after the reply is written: a press that makes the app quit is still
            // answered.
            if (host.Platform.QuitRequested) break;
        }
    }

    /// <summary>
    /// Answers one request without touching the streams. Parse failures, a root that is not an
    /// object, a missing or non-string "op" and an unknown "op" come back as error replies, not
    /// exceptions.
    /// </summary>
    public string Handle(string line)
    {
        JsonDocument doc;
        try
        {
            // Requests are nearly flat, so a depth of 16 is ample; deeper nesting raises
            // JsonException and gets the "not JSON" reply.
            doc = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            return Error("not JSON: " + e.Message);
        }
        catch (ArgumentException e)
        {
            // A line with broken UTF-16 (a lone surrogate) cannot even be transcoded.
            return Error("not JSON: " + e.Message);
        }
        // The elements read from the root are valid only until the document is disposed, so the
        // operations run inside this block and hand back finished strings.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Error("a request must be a JSON object");
            if (!root.TryGetProperty("op", out var opEl) || opEl.ValueKind != JsonValueKind.String) return Error("missing \"op\"");
            try
            {
                return opEl.GetString() switch
                {
                    "state" => State(),
                    "press" => Press(root),
                    "key" => Key(root),
                    "type" => TypeText(root),
                    "step" => Step(root),
                    "until" => Until(root),
                    "wheel" => Wheel(root),
                    "screenshot" => Shot(root),
                    "today" => Today(root),
                    "quit" => Quit(),
                    var other => Error($"unknown op \"{other}\""),
                };
            }
            catch (DriverError e)
            {
                return Error(e.Message);
            }
        }
    }

    /// <summary>
    /// Carries the text of an error reply from any helper up to Handle. Other exception types are
    /// not caught there, so a failure meant for the client has to be thrown as this type.
    /// </summary>
    private sealed class DriverError(string message) : Exception(message);

    /// <summary>
    /// The message may quote client text, so it goes through the serializer, which adds the
    /// quotation marks and escapes what would break the JSON.
    /// </summary>
    private static string Error(string message)
    {
        var sb = new StringBuilder("{\"ok\":false,\"error\":");
        sb.Append(JsonSerializer.Serialize(message, DriverJson.Relaxed.String));
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// Returns null only when the property is absent. A property that is present with another kind,
    /// JSON null included, is an error.
    /// </summary>
    private static string? OptString(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var el)) return null;
        if (el.ValueKind != JsonValueKind.String) throw new DriverError($"\"{name}\" must be a string");
        return el.GetString();
    }

    /// <summary>
    /// The fallback covers an absent property only and is not range-checked. Values such as 1.5,
    /// "3" or null are refused, and both bounds are inclusive.
    /// </summary>
    private static int OptInt(JsonElement root, string name, int fallback, int min, int max)
    {
        if (!root.TryGetProperty(name, out var el)) return fallback;
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out var v)) throw new DriverError($"\"{name}\" must be an integer");
        if (v < min || v > max) throw new DriverError($"\"{name}\" must be between {min} and {max}");
        return v;
    }

    /// <summary>Sets the clock's day (<c>"date":"YYYY-MM-DD"</c>) or only reads it; scenes read it when they next ask.</summary>
    private string Today(JsonElement root)
    {
        var clock = host.Services.Find<Clock>() ?? throw new DriverError("this host has no clock");
        // Without "date" the clock is left as it is. The reply reads the day back from the clock
        // in both cases, so it reports the day in force.
        if (OptString(root, "date") is { } date)
        {
            if (!Clock.TryParseDay(date, out var day)) throw new DriverError($"\"date\" must be a day written YYYY-MM-DD, not \"{date}\"");
            clock.SetToday(day);
        }
        return "{\"ok\":true,\"today\":\"" + Clock.Format(clock.Today) + "\"}";
    }

    private string Quit()
    {
        Finished = true;
        return "{\"ok\":true}";
    }

    /// <summary>
    /// Clears the field being edited without pressing anything. It returns true so that the key
    /// switch can use it as a result that counts as pressed.
    /// </summary>
    private bool EndTyping()
    {
        host.Typing = null;
        return true;
    }

    private string Step(JsonElement root)
    {
        // Runs one frame when "n" is absent; 0 is allowed and just returns the current scene and
        // step count.
        var n = OptInt(root, "n", 1, 0, MaxSteps);
        for (var i = 0; i < n; i++) Frame();
        return Ok();
    }

    /// <summary>
    /// The one place the driver advances the host, so both hooks surround each frame whether step
    /// or until asked for it.
    /// </summary>
    private void Frame()
    {
        BeforeFrame?.Invoke();
        host.StepFrame();
        AfterFrame?.Invoke();
    }

    private string Until(JsonElement root)
    {
        var shown = OptString(root, "shown");
        var hidden = OptString(root, "hidden");
        var scene = OptString(root, "scene");
        // Counts the conditions given, because two at once would be ambiguous and none would never
        // be met.
        var count = (shown != null ? 1 : 0) + (hidden != null ? 1 : 0) + (scene != null ? 1 : 0);
        if (count != 1) throw new DriverError("until needs exactly one of \"shown\", \"hidden\", \"scene\"");
        var max = OptInt(root, "max", 3000, 0, MaxSteps);
        var steps = 0;
        // Exactly one of the three names is set here, so the order of the tests does not matter.
        // "hidden" is also met by a name that does not exist at all.
        bool Met() => shown != null ? IsShown(shown) : hidden != null ? !IsShown(hidden) : host.Scene?.Name == scene;
        // Tested before the first frame, so a condition that already holds replies with
        // "waited":0. With "max":2 and a condition that stays false, two frames run and the reply
        // has "met":false, "waited":2; running out is not an error.
        var met = Met();
        while (!met && steps < max)
        {
            Frame();
            steps++;
            met = Met();
        }
        return Ok($",\"met\":{(met ? "true" : "false")},\"waited\":{steps}");
    }

    /// <summary>
    /// Looks in the scene first and then in the ad overlay, which is a separate tree that the
    /// scene's Find is not asked about.
    /// </summary>
    private bool IsShown(string name) =>
        host.Scene?.Find(name) != null || FindOverlay(host.Ads.OverlayRoot, name) != null;

    /// <summary>
    /// Searches depth first, a parent before its children. An inactive object ends the search of
    /// its whole branch, since nothing beneath it can be shown.
    /// </summary>
    private static SceneObject? FindOverlay(SceneObject o, string name)
    {
        if (!o.ActiveSelf) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Children)
        {
            var f = FindOverlay(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The wheel over a named scroll view, its bar, or anything inside the view.</summary>
    private string Wheel(JsonElement root)
    {
        var name = OptString(root, "name") ?? throw new DriverError("wheel needs \"name\"");
        // The finite and size checks come before the cast to float below, so the scroll sum cannot
        // start from infinity or NaN.
        if (!root.TryGetProperty("delta", out var d) || d.ValueKind != JsonValueKind.Number || !d.TryGetDouble(out var delta)
            || !double.IsFinite(delta) || Math.Abs(delta) > 1e6)
        {
            throw new DriverError("wheel needs a number \"delta\" (negative scrolls down)");
        }
        // An ad overlay blocks the wheel as it blocks presses, so the request is refused before
        // the name is looked up.
        if (host.Ads.OverlayKind != null) throw new DriverError("an ad covers the screen; press \"cerraranuncio\" when it shows");
        var o = host.Scene?.Find(name) ?? throw new DriverError($"no shown object named \"{name}\"");
        var view = Ui.EnclosingView(o);
        if (view == null && o.ScrollBar is { } bar)
        {
            // A bar may stand outside the view it moves, so the owner is found by identity: the
            // object whose ScrollView is the same instance the bar holds.
            view = host.Scene!.All().FirstOrDefault(v => ReferenceEquals(v.ScrollView, bar.View) && v.Rect != null);
        }
        if (view == null || !view.ShownInHierarchy) throw new DriverError($"\"{name}\" is not a shown scroll view, its bar or inside one");
        // Layout runs before the wheel so that scrolling works from current measurements.
        host.Layout();
        Ui.Wheel(view, (float)delta);
        return Ok($",\"scroll\":{Round(view.ScrollView!.Value)}");
    }

    /// <summary>
    /// Uses the invariant culture because the text goes straight into JSON, where a decimal comma
    /// would break the number: 0.33333 becomes 0.3333.
    /// </summary>
    private static string Round(float v) => Math.Round(v, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private string Shot(JsonElement root)
    {
        var path = OptString(root, "path") ?? throw new DriverError("screenshot needs \"path\"");
        if (Screenshot == null) throw new DriverError("screenshots need --window");
        if (path.Length == 0 || path.IndexOf('\0') >= 0) throw new DriverError("bad path");
        // The callback reports failure as text and success as null, so a non-null result becomes
        // the error reply.
        var err = Screenshot(path);
        if (err != null) throw new DriverError(err);
        return Ok($",\"path\":{JsonSerializer.Serialize(path, DriverJson.Relaxed.String)}");
    }

    private string Press(JsonElement root)
    {
        var name = OptString(root, "name");
        var handler = OptString(root, "handler");
        var path = OptString(root, "path");
        if (name == null && handler == null && path == null) throw new DriverError("press needs \"name\", \"handler\" or \"path\"");
        // The criteria given must all match, so a name can be narrowed by a path or handler. A
        // handler matches by its bare name or in the Controller.Handler form.
        var candidates = host.ShownButtons().Where(b =>
            (name == null || b.Name == name)
            && (path == null || b.Path == path)
            && (handler == null || b.Button!.Bindings.Any(x => x.Handler == handler || x.Qualified == handler))).ToList();
        var what = name != null ? $"named \"{name}\"" : path != null ? $"at \"{path}\"" : $"bound to \"{handler}\"";
        if (candidates.Count == 0) throw new DriverError($"no shown button {what}");
        // Several matches are refused rather than guessed at; the error lists their paths so that
        // the client can repeat the request with one.
        if (candidates.Count > 1)
        {
            throw new DriverError($"{candidates.Count} shown buttons {what}; give \"path\": " + string.Join(", ", candidates.Select(c => c.Path)));
        }
        // Goes through the host's own press rather than invoking the bindings, so a covered or
        // blocked button is reported instead of run.
        var result = host.Press(candidates[0]);
        return result switch
        {
            PressResult.Pressed => Ok(),
            PressResult.Covered => throw new DriverError($"button {what} is covered by another object"),
            PressResult.Blocked => throw new DriverError("an ad covers the screen; press \"cerraranuncio\" when it shows"),
            _ => throw new DriverError($"button {what} is not shown"),
        };
    }

    /// <summary>A key as the window reads it: "Left" and "Right" press the scene's Back and Next buttons, "1" to "4" the answer at that place.</summary>
    /// <summary>Types into the field being edited, as the keyboard would; "\b" in the text is a backspace.</summary>
    private string TypeText(JsonElement root)
    {
        var text = OptString(root, "text") ?? throw new DriverError("type needs \"text\"");
        if (host.Typing == null) throw new DriverError("no field is being typed into; press it first");
        // Each split point stands for one backspace. "ab\bc" gives "ab" and "c": type ab, delete
        // one, type c. "\b\b" gives three empty pieces, hence two backspaces and no typing.
        var pieces = text.Split('\b');
        for (var i = 0; i < pieces.Length; i++)
        {
            if (i > 0) host.Backspace();
            if (pieces[i].Length > 0) host.Type(pieces[i]);
        }
        return Ok();
    }

    private string Key(JsonElement root)
    {
        var key = OptString(root, "key") ?? throw new DriverError("key needs \"key\"");
        // Enter has two arms and their order matters: while a field is being edited it ends the
        // typing, otherwise it presses. Digits become zero-based places, so "3" asks for answer 2.
        var result = key switch
        {
            "Left" => host.Key(NavKey.Left),
            "Right" => host.Key(NavKey.Right),
            "Enter" when host.Typing != null => EndTyping(),
            "Enter" => host.PressEnter() == PressResult.Pressed,
            "1" or "2" or "3" or "4" => host.PressAnswerAt(key[0] - '1') == PressResult.Pressed,
            _ => throw new DriverError($"unknown key \"{key}\"; use Left, Right, Enter or 1 to 4"),
        };
        // A key that does nothing here is not an error: the window ignores it too.
        return Ok(",\"pressed\":" + (result ? "true" : "false"));
    }

    /// <summary>
    /// The extra text is pasted in before the closing brace, so it must begin with a comma and hold
    /// valid JSON members, such as ,"waited":5. With no scene the name is an empty string, whereas
    /// the state reply gives null.
    /// </summary>
    private string Ok(string extra = "")
    {
        var s = host.Scene?.Name ?? "";
        return $"{{\"ok\":true,\"scene\":{JsonSerializer.Serialize(s, DriverJson.Relaxed.String)},\"steps\":{host.Steps}{extra}}}";
    }

    private string State()
    {
        using var ms = new MemoryStream();
        // The writer has its own buffer and is disposed before the stream is read; otherwise the
        // end of the JSON could be missing.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            WriteState(w);
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Writes one complete object to the caller's writer and leaves flushing to the caller. With no
    /// scene loaded the scene sections are still present but empty, so readers can rely on the
    /// keys.
    /// </summary>
    public void WriteState(Utf8JsonWriter w)
    {
        var scene = host.Scene;
        w.WriteStartObject();
        w.WriteBoolean("ok", true);
        w.WriteString("scene", scene?.Name);
        w.WriteNumber("steps", host.Steps);
        w.WriteNumber("time", Math.Round(host.Time, 4));
        w.WriteStartArray("objects");
        if (scene != null)
        {
            foreach (var o in scene.All()) WriteObject(w, o);
        }
        // Overlay objects follow the scene's in the same flat array; the path and "shown" members
        // help tell entries apart.
        WriteTree(w, host.Ads.OverlayRoot);
        w.WriteEndArray();
        w.WriteStartObject("animations");
        if (scene != null)
        {
            foreach (var a in scene.Animators) w.WriteString(a.Owner.Name, a.State);
        }
        w.WriteEndObject();
        // How far each clip has played, and whether it stands at its end: less motion shows here.
        w.WriteStartObject("clips");
        if (scene != null)
        {
            foreach (var a in scene.Animators)
            {
                // An animator with no current clip is left out here, though its state is still
                // listed under "animations".
                if (a.Current == null) continue;
                w.WriteStartObject(a.Owner.Name);
                w.WriteNumber("time", Math.Round(a.Time, 3));
                w.WriteNumber("duration", Math.Round(a.Current.Duration, 3));
                w.WriteBoolean("finished", a.Finished);
                w.WriteBoolean("decorative", a.Current.Decorative);
                w.WriteEndObject();
            }
        }
        w.WriteEndObject();
        w.WriteNumber("textscale", Math.Round(host.TextScale, 3));
        w.WriteBoolean("reducedmotion", host.ReducedMotion);
        if (host.Typing != null) w.WriteString("typing", host.Typing.Text);
        else w.WriteNull("typing");
        w.WriteStartObject("lights");
        if (scene != null)
        {
            foreach (var l in scene.Lights) w.WriteNumber(l.Name, l.Light!.Intensity);
        }
        w.WriteEndObject();
        if (scene?.Music is { } m) w.WriteNumber("volume", m.Volume);
        else w.WriteNull("volume");
        w.WriteStartObject("settings");
        foreach (var kv in host.Settings.Values) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartArray("ads");
        foreach (var e in host.Ads.Events)
        {
            w.WriteStartObject();
            w.WriteString("event", e.Event);
            if (e.Unit != null) w.WriteString("unit", e.Unit);
            else w.WriteNull("unit");
            w.WriteNumber("handle", e.Handle);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("live_banners", host.Ads.LiveBanners);
        if (host.Ads.OverlayKind != null) w.WriteString("overlay", host.Ads.OverlayKind);
        else w.WriteNull("overlay");
        w.WriteStartArray("log");
        foreach (var l in host.Platform.Log) w.WriteStringValue(l);
        w.WriteEndArray();
        w.WriteStartArray("opened");
        foreach (var l in host.Platform.Opened) w.WriteStringValue(l);
        w.WriteEndArray();
        w.WriteBoolean("quit", host.Platform.QuitRequested);
        w.WriteEndObject();
    }

    /// <summary>
    /// Lists a parent before its children and, unlike FindOverlay, keeps inactive branches, which
    /// "shown" marks.
    /// </summary>
    private void WriteTree(Utf8JsonWriter w, SceneObject o)
    {
        WriteObject(w, o);
        foreach (var c in o.Children) WriteTree(w, c);
    }

    private void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("path", o.Path);
        w.WriteBoolean("shown", o.ShownInHierarchy);
        w.WriteStartArray("pos");
        w.WriteNumberValue(Math.Round(o.Position.X, 3));
        w.WriteNumberValue(Math.Round(o.Position.Y, 3));
        w.WriteNumberValue(Math.Round(o.Position.Z, 3));
        w.WriteEndArray();
        if (o.Label is { } l)
        {
            w.WriteString("text", l.Text);
            w.WriteStartArray("color");
            w.WriteNumberValue(Math.Round(l.Color.R, 3));
            w.WriteNumberValue(Math.Round(l.Color.G, 3));
            w.WriteNumberValue(Math.Round(l.Color.B, 3));
            w.WriteNumberValue(Math.Round(l.Color.A, 3));
            w.WriteEndArray();
            // Reports the size the host draws the label at, not the FontSize stored on it.
            w.WriteNumber("fontsize", Math.Round(host.DrawnSize(l), 2));
        }
        if (o.Rect is { } r)
        {
            w.WriteStartArray("size");
            w.WriteNumberValue(Math.Round(r.Size.X, 2));
            w.WriteNumberValue(Math.Round(r.Size.Y, 2));
            w.WriteEndArray();
            w.WriteStartArray("fill");
            w.WriteNumberValue(Math.Round(r.Fill.R, 3));
            w.WriteNumberValue(Math.Round(r.Fill.G, 3));
            w.WriteNumberValue(Math.Round(r.Fill.B, 3));
            w.WriteNumberValue(Math.Round(r.Fill.A, 3));
            w.WriteEndArray();
        }
        // The view and its bar report the same number, as the bar reads its value through the
        // view: 1 is the top, 0 the bottom.
        if (o.ScrollView is { } sv) w.WriteNumber("scroll", Math.Round(sv.Value, 4));
        else if (o.ScrollBar is { } sb) w.WriteNumber("scroll", Math.Round(sb.Value, 4));
        if (o.Button is { } b)
        {
            w.WriteStartArray("handlers");
            foreach (var x in b.Bindings) w.WriteStringValue(x.Qualified);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class DriverJson : System.Text.Json.Serialization.JsonSerializerContext
{
    /// <summary>
    /// The relaxed encoder leaves accented letters readable but still escapes quotation marks,
    /// backslashes and line breaks, which keeps a reply on one line.
    /// </summary>
    public static DriverJson Relaxed { get; } = new(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
