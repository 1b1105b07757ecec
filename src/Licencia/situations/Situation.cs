using System.Numerics;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.situations;

public enum Ask { WhoFirst, WhoLast, Overtake, Park, WhatToDo }

public static class AskExtensions
{
    /// <summary>Whether the question asks for a place in the order of right of way.</summary>
    public static bool IsOrder(this Ask a) => a is Ask.WhoFirst or Ask.WhoLast;
}

public enum Road { Crossroads, TJunction, RuralRoad, ParkingStreet, LevelCrossing, Roundabout }

public enum Kind { Car, Truck, Emergency, Pedestrian, Cyclist, Train }

public enum Move { Straight, Left, Right }

public enum Blinker { None, Left, Right }

public enum SignKind { Pare, Ceda }

public enum Lamp { Red, Amber, FlashingRed, FlashingAmber }

public enum Barrier { None, Up, Lowering, Down }

/// <summary>What is marked on the ground. A ring's place stands at the roundabout's centre, its half size the island's radius and the ring's outer radius.</summary>
public enum PlaceKind { Zebra, BusStop, Hospital, SideRoad, ParkingGap, Tracks, Ring }

/// <summary>
/// A junction road user of a template: its kind, the arm it waits on (degrees from the centre, 0 = towards
/// the camera), what it does and the sign facing it. At a roundabout, one on the ring already goes round
/// towards that arm, and the move is the exit it takes (right: the first, straight: the second).
/// </summary>
public sealed record ActorRow(Kind Kind, float Arm, Move Move = Move.Straight, SignKind? Sign = null, bool OnRing = false);

/// <summary>
/// What a seed may choose in a template besides colours, camera and daylight: the centre line, an
/// oncoming car, the slow vehicle ahead, a side road, a feature by the kerb, a light, the barriers, a
/// train, a blocked exit, the sign on the T junction's stem, the indicator of the slow vehicle ahead.
/// </summary>
public sealed record Variant(
    CentreLine Line = CentreLine.Broken,
    bool Oncoming = false,
    Kind Ahead = Kind.Truck,
    float? SideRoad = null,
    float? Feature = null,
    Lamp? Light = null,
    Barrier Barrier = Barrier.None,
    bool Train = false,
    bool ExitBlocked = false,
    SignKind? StemSign = null,
    Move StemMove = Move.Left,
    Blinker AheadBlinker = Blinker.None);

/// <summary>One situation as a table: its road, its question, its road users and what the seed varies.</summary>
public sealed record SituationTemplate(string Name, Road Road, Ask Ask, string Question, ActorRow[] Actors, Variant[] Variants);

/// <summary>A road sign standing in the scene: its post, the heading of the traffic that reads it, and its marking on the lane.</summary>
public sealed record Sign(SignKind Kind, Vector3 At, float Yaw, Vector3 Marking);

/// <summary>A rectangle on the ground: a zebra, a bus stop, a hospital door, a side road, the gap to park in, the tracks.</summary>
public sealed record Place(PlaceKind Kind, Vector3 At, Vector2 Half);

/// <summary>A road user as drawn: where it stands, its route when it goes (and, for the learner's car, the other manoeuvre).</summary>
public sealed record Actor(
    string Name, Kind Kind, string Caption, Rgba Colour, Vector3 At, float Yaw, Blinker Blinker, bool Beacon,
    AnimationClip? Go, AnimationClip? Alt = null)
{
    /// <summary>The learner's own car, seen from behind.</summary>
    public const string You = "tuauto";

    public bool Moves => Go != null;

    /// <summary>Half the width and length of its footprint on the ground.</summary>
    public Vector2 Half => Kind switch
    {
        Kind.Truck => new(1.25f, 4.45f),
        Kind.Emergency => new(1.1f, 2.85f),
        Kind.Pedestrian => new(0.35f, 0.35f),
        Kind.Cyclist => new(0.35f, 0.9f),
        Kind.Train => new(1.5f, 15f),
        _ => new(1.0f, 2.15f),
    };
}

/// <summary>
/// Something fixed a vehicle could run into, as a footprint on the ground (half width across its
/// heading, half length along it): a barrier's post, its arm while it is down or coming down, a
/// cross's post, a traffic light's post.
/// </summary>
public sealed record Fixture(string Name, Vector3 At, float Yaw, Vector2 Half);

/// <summary>A template drawn by a seed: everything the scene shows.</summary>
public sealed record Drawn(
    SituationTemplate Template, int Seed, Variant Variant, Actor[] Actors, Sign[] Signs, Place[] Places,
    Fixture[] Fixtures, Vector3 Eye, Vector3 Target, bool Dusk)
{
    public Ask Ask => Template.Ask;
    public Road Road => Template.Road;

    /// <summary>What the rules may look at: only what is on screen.</summary>
    public View View() => new(Ask,
        [.. Actors.Select(a => new Seen(a.Name, a.Kind, a.At, a.Yaw, a.Blinker, a.Beacon, a.Moves))],
        Signs, Variant.Light, Road is Road.RuralRoad ? Variant.Line : null, Road == Road.LevelCrossing ? Variant.Barrier : Barrier.None, Places);

    /// <summary>The answer's options, in the order the buttons show them.</summary>
    public string[] Options() => SituationRules.Options(View(), Actors.ToDictionary(a => a.Name, a => a.Caption));
}

/// <summary>A road user as the rules see it: kind, place, heading, indicator, beacons, and whether it takes part (a parked or stopped car does not).</summary>
public sealed record Seen(string Name, Kind Kind, Vector3 At, float Yaw, Blinker Blinker, bool Beacon, bool TakesPart);

/// <summary>Everything on screen that a rule can read.</summary>
public sealed record View(Ask Ask, Seen[] Actors, Sign[] Signs, Lamp? Light, CentreLine? Line, Barrier Barrier, Place[] Places);

/// <summary>The rules' decision: the right option, the rule in one line, and for right of way the whole order.</summary>
public sealed record Verdict(int Answer, string Reason, string[] Order);
