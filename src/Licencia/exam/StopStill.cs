using System.Numerics;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.exam;

/// <summary>
/// Stills of the exam's street stops for the pictures beside reviewed questions: the town around the
/// stop, the exam car standing in it and the chase camera at rest behind it, as the learner saw the
/// question. The town there is gone by the time the exam reviews its errors, and other scenes never
/// had it, so each still holds its own copy of that stretch, built the first time it is shown.
/// </summary>
public sealed class StopStill(Scene scene)
{
    /// <summary>Zone 2 asks about green, amber and red, in the order of its variants; its lights show the one asked.</summary>
    public static readonly Town.Lamp[] ZoneTwoLamps = [Town.Lamp.Green, Town.Lamp.Amber, Town.Lamp.Red];

    // Zone 2 keeps a view per light, so two rows asking about different lights each show their own.
    private readonly Dictionary<(int Zone, int Lamp), WorldView> views = [];

    /// <summary>Whether a zone's question is about the street at its stop.</summary>
    public static bool Has(int zone) => QuestionPicture.StreetZones.Contains(zone);

    /// <summary>The still of a zone's stop, with its lights as the question asked them; one view a zone and light, kept.</summary>
    public WorldView For(int zone, string question)
    {
        if (!Has(zone)) throw new ArgumentOutOfRangeException(nameof(zone), zone, "not a street stop");
        var lamp = zone == 2 ? Math.Max(0, Variant(zone, question)) : -1;
        if (!views.TryGetValue((zone, lamp), out var view))
        {
            var (built, lights) = Build(zone);
            if (lamp >= 0)
            {
                foreach (var light in lights) Town.SetLamp(light, ZoneTwoLamps[lamp]);
            }
            views[(zone, lamp)] = view = built;
        }
        return view;
    }

    /// <summary>Which of the zone's variants a question is, or -1.</summary>
    public static int Variant(int zone, string question)
    {
        for (var i = 0; i < QuestionBank.VariantCount(zone); i++)
        {
            if (QuestionBank.Pick(zone, i).Question == question) return i;
        }
        return -1;
    }

    private (WorldView, List<SceneObject>) Build(int zone)
    {
        var view = new WorldView();
        var lights = new List<SceneObject>();
        var town = view.Add(scene.Root("parada" + zone.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (zone == 2) ExamTown.SectorB(town, lights);
        else ExamTown.SectorD(town);
        var at = ExamRoute.Stops[zone];
        var yaw = ExamRoute.YawAt(zone);
        Town.Car(town, "autoexamen", at, yaw, Rgba.FromHex(0xF4F6F8), school: true);
        // At the crossing of zone 7 the car on the right waits while the question is asked.
        if (zone == 7) Town.Car(town, "autoderecha", ExamRoute.RightCarStart, 90, Rgba.FromHex(0xD64541));
        if (Palette.IsNight(scene.Theme)) Town.DuskColours(town);
        var cam = view.Add(scene.Root("camaraparada" + zone.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        cam.Camera = new CameraRig { Fov = ExamScene.CameraFov };
        var (eye, look) = ExamScene.Chase().Rest(at, yaw);
        cam.Position = eye;
        cam.Rotation = CameraRig.LookAngles(eye, look);
        view.Camera = cam;
        var light = new Scene("luz");
        if (Palette.IsNight(scene.Theme)) Town.Dusk(light);
        else Town.Daylight(light);
        view.LightLike(light);
        return (view, lights);
    }
}
