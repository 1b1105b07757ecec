/*
 * Holds the catalogue from which situations are drawn, asked and checked. Each row joins a name, a
 * road, a kind of question with its wording, the road users listed for it and the variants the
 * seed may take. Situations looks a row up by name and hands it with a seed to SituationDraw; the
 * drawn scene is then checked for layout and passed to SituationRules, which decides the answer.
 * The load-time check lays a row out with seeds 1 to 12, so an edit here has to hold for those
 * draws.
 */
using Licencia.frame;

namespace Licencia.situations;

/// <summary>
/// Every situation as a table: the road, the question, the road users on their arms (0 is the arm nearest
/// the camera, 90 the one on its right as the camera sees it) and what the seed may vary besides colours,
/// camera and daylight. No answer stands here: the rules work it out from the drawn scene.
/// </summary>
public static class SituationTemplates
{
    /// <summary>
    /// Wording only: a row passes it beside an Ask value, and the compiler does not tie the two
    /// together. Inside this class the bare WhoFirst is this string, while Ask.WhoFirst is the kind
    /// of question the row carries, so a mismatched pair would still build and ask something its
    /// answer does not fit.
    /// </summary>
    public const string WhoFirst = "¿Quién pasa primero?";
    /// <summary>
    /// Goes with Ask.Overtake on the rural road rows. Those list no road users of their own; the
    /// variant brings the centre line, the oncoming traffic, the side road and what is ahead.
    /// </summary>
    public const string MayOvertake = "¿Podés adelantar acá?";
    /// <summary>
    /// Goes with Ask.Park on the parking street rows, which list no road users and set nothing but
    /// Feature in their variants, a signed number: "estacionar-senda" takes 0, -22, 0.5 or -19.
    /// </summary>
    public const string MayPark = "¿Podés estacionar acá?";
    /// <summary>
    /// Shared by two roads: the crossroads rows set Light in their variants, the level crossing
    /// rows set Barrier, some with Train or ExitBlocked.
    /// </summary>
    public const string WhatToDo = "¿Qué tenés que hacer?";
    /// <summary>
    /// Goes with Ask.WhoLast. "cruce-tres" and "cruce-tres-ultimo" list the same cars on arms 0, 90
    /// and 270 as separate copies, so a change to one scene does not reach the other.
    /// </summary>
    public const string WhoLast = "¿Quién pasa último?";

    /// <summary>
    /// One variant with nothing set, for rows whose scene is given by the road users alone. It must
    /// stay declared above All: static fields are initialised in textual order, so below it the
    /// rows would receive null. The rows share this one array, so it must not be modified.
    /// </summary>
    private static readonly Variant[] Plain = [new()];

    /// <summary>
    /// Names must be unique, since Find stops at the first match and would hide a later twin.
    /// Arguments are named where earlier ones are skipped: a road user takes kind, arm, move and
    /// sign in that order, so a sign without a move is written Sign:. The later rows narrow the
    /// variants of earlier ones: "estacionar-parada" draws from 7, -8, -22 and -25, while
    /// "estacionar-parada-cerca" keeps 7 and -8 and "estacionar-parada-lejos" keeps -22 and -25. A
    /// variant added to a later row must therefore lead to the same answer as its neighbours.
    /// </summary>
    public static readonly SituationTemplate[] All =
    [
        new("cruce-derecha", Road.Crossroads, Ask.WhoFirst, WhoFirst,
            [new(Kind.Car, 0), new(Kind.Car, 90)], Plain),
        new("cruce-tres", Road.Crossroads, Ask.WhoFirst, WhoFirst,
            [new(Kind.Car, 0), new(Kind.Car, 90), new(Kind.Car, 270)], Plain),
        new("cruce-pare", Road.Crossroads, Ask.WhoFirst, WhoFirst,
            [new(Kind.Car, 0), new(Kind.Car, 90, Sign: SignKind.Pare)], Plain),
        new("cruce-ceda", Road.Crossroads, Ask.WhoFirst, WhoFirst,
            [new(Kind.Car, 0, Sign: SignKind.Ceda), new(Kind.Car, 270), new(Kind.Car, 180, Move.Left, SignKind.Ceda)], Plain),
        new("cruce-giro", Road.Crossroads, Ask.WhoFirst, WhoFirst,
            [new(Kind.Car, 0, Move.Left), new(Kind.Car, 180)], Plain),
        new("cruce-peaton", Road.Crossroads, Ask.WhoFirst, WhoFirst,
            [new(Kind.Car, 0), new(Kind.Pedestrian, 0), new(Kind.Car, 180, Move.Left)], Plain),
        new("cruce-emergencia", Road.Crossroads, Ask.WhoFirst, WhoFirst,
            [new(Kind.Car, 0), new(Kind.Emergency, 270), new(Kind.Car, 90)], Plain),
        new("t-senal", Road.TJunction, Ask.WhoFirst, WhoFirst,
            [new(Kind.Car, 0), new(Kind.Car, 90)],
            [new(StemSign: SignKind.Pare, StemMove: Move.Left), new(StemSign: SignKind.Pare, StemMove: Move.Right),
             new(StemSign: SignKind.Ceda, StemMove: Move.Left), new(StemSign: SignKind.Ceda, StemMove: Move.Right)]),
        new("semaforo", Road.Crossroads, Ask.WhatToDo, WhatToDo,
            [new(Kind.Car, 0), new(Kind.Car, 90)],
            [new(Light: Lamp.Red), new(Light: Lamp.Amber), new(Light: Lamp.FlashingRed), new(Light: Lamp.FlashingAmber)]),
        new("ruta-adelantar", Road.RuralRoad, Ask.Overtake, MayOvertake, [],
            [new(CentreLine.Broken), new(CentreLine.Solid), new(CentreLine.Broken, Oncoming: true), new(CentreLine.Solid, Oncoming: true),
             new(CentreLine.Broken, Ahead: Kind.Cyclist), new(CentreLine.Solid, Ahead: Kind.Cyclist), new(CentreLine.Broken, Oncoming: true, Ahead: Kind.Cyclist)]),
        new("ruta-cruce", Road.RuralRoad, Ask.Overtake, MayOvertake, [],
            [new(SideRoad: -36), new(SideRoad: 34), new(SideRoad: -52, Ahead: Kind.Cyclist), new(SideRoad: 30, Ahead: Kind.Cyclist)]),
        new("estacionar-senda", Road.ParkingStreet, Ask.Park, MayPark, [],
            [new(Feature: 0), new(Feature: -22), new(Feature: 0.5f), new(Feature: -19)]),
        new("estacionar-parada", Road.ParkingStreet, Ask.Park, MayPark, [],
            [new(Feature: 7), new(Feature: -8), new(Feature: -22), new(Feature: -25)]),
        new("estacionar-hospital", Road.ParkingStreet, Ask.Park, MayPark, [],
            [new(Feature: 5), new(Feature: -7), new(Feature: -23), new(Feature: -19)]),
        new("rotonda-entrar", Road.Roundabout, Ask.WhoFirst, WhoFirst,
            [new(Kind.Car, 0, Move.Right), new(Kind.Car, 0, Move.Straight, OnRing: true)], Plain),
        new("paso-nivel", Road.LevelCrossing, Ask.WhatToDo, WhatToDo, [],
            [new(Barrier: Barrier.Down, Train: true), new(Barrier: Barrier.Lowering), new(Barrier: Barrier.Up),
             new(Barrier: Barrier.None), new(Barrier: Barrier.Up, ExitBlocked: true), new(Barrier: Barrier.None, Train: true)]),

        // One answer whatever the seed draws: the bank's questions name these, so a stored answer holds on every draw.
        new("cruce-tres-ultimo", Road.Crossroads, Ask.WhoLast, WhoLast,
            [new(Kind.Car, 0), new(Kind.Car, 90), new(Kind.Car, 270)], Plain),
        new("cruce-ceda-ultimo", Road.Crossroads, Ask.WhoLast, WhoLast,
            [new(Kind.Car, 0, Sign: SignKind.Ceda), new(Kind.Car, 270), new(Kind.Car, 180, Move.Left, SignKind.Ceda)], Plain),
        new("cruce-emergencia-ultimo", Road.Crossroads, Ask.WhoLast, WhoLast,
            [new(Kind.Car, 0), new(Kind.Emergency, 270), new(Kind.Car, 90)], Plain),
        new("cruce-peaton-ultimo", Road.Crossroads, Ask.WhoLast, WhoLast,
            [new(Kind.Car, 0), new(Kind.Pedestrian, 0), new(Kind.Car, 180, Move.Left)], Plain),
        new("cruce-pare-tres-ultimo", Road.Crossroads, Ask.WhoLast, WhoLast,
            [new(Kind.Car, 0), new(Kind.Car, 90, Sign: SignKind.Pare), new(Kind.Car, 270)], Plain),
        new("semaforo-rojo", Road.Crossroads, Ask.WhatToDo, WhatToDo, [new(Kind.Car, 0), new(Kind.Car, 90)], [new(Light: Lamp.Red)]),
        new("semaforo-amarillo", Road.Crossroads, Ask.WhatToDo, WhatToDo, [new(Kind.Car, 0), new(Kind.Car, 90)], [new(Light: Lamp.Amber)]),
        new("semaforo-rojo-intermitente", Road.Crossroads, Ask.WhatToDo, WhatToDo, [new(Kind.Car, 0), new(Kind.Car, 90)], [new(Light: Lamp.FlashingRed)]),
        new("semaforo-amarillo-intermitente", Road.Crossroads, Ask.WhatToDo, WhatToDo, [new(Kind.Car, 0), new(Kind.Car, 90)], [new(Light: Lamp.FlashingAmber)]),
        new("ruta-discontinua", Road.RuralRoad, Ask.Overtake, MayOvertake, [], [new(CentreLine.Broken)]),
        new("ruta-continua", Road.RuralRoad, Ask.Overtake, MayOvertake, [], [new(CentreLine.Solid), new(CentreLine.Solid, Oncoming: true)]),
        new("ruta-contramano", Road.RuralRoad, Ask.Overtake, MayOvertake, [], [new(CentreLine.Broken, Oncoming: true)]),
        new("ruta-cruce-adelante", Road.RuralRoad, Ask.Overtake, MayOvertake, [],
            [new(SideRoad: -36), new(SideRoad: -52, Ahead: Kind.Cyclist), new(SideRoad: -44), new(SideRoad: -30, Oncoming: false, Ahead: Kind.Cyclist)]),
        new("ruta-guino", Road.RuralRoad, Ask.Overtake, MayOvertake, [], [new(CentreLine.Broken, AheadBlinker: Blinker.Left)]),
        new("ruta-ciclista", Road.RuralRoad, Ask.Overtake, MayOvertake, [], [new(CentreLine.Broken, Ahead: Kind.Cyclist)]),
        new("estacionar-senda-encima", Road.ParkingStreet, Ask.Park, MayPark, [], [new(Feature: 0), new(Feature: 0.5f), new(Feature: -0.5f)]),
        new("estacionar-senda-lejos", Road.ParkingStreet, Ask.Park, MayPark, [], [new(Feature: -22), new(Feature: -19)]),
        new("estacionar-parada-cerca", Road.ParkingStreet, Ask.Park, MayPark, [], [new(Feature: 7), new(Feature: -8)]),
        new("estacionar-parada-lejos", Road.ParkingStreet, Ask.Park, MayPark, [], [new(Feature: -22), new(Feature: -25)]),
        new("estacionar-hospital-frente", Road.ParkingStreet, Ask.Park, MayPark, [], [new(Feature: 0), new(Feature: 2), new(Feature: -2)]),
        new("estacionar-hospital-lejos", Road.ParkingStreet, Ask.Park, MayPark, [], [new(Feature: -23), new(Feature: -19)]),
        new("rotonda-emergencia-ultimo", Road.Roundabout, Ask.WhoLast, WhoLast,
            [new(Kind.Car, 0, Move.Right), new(Kind.Car, 0, Move.Straight, OnRing: true), new(Kind.Emergency, 90, Move.Right)], Plain),
        new("cruce-pare-giro", Road.Crossroads, Ask.WhoFirst, WhoFirst,
            [new(Kind.Car, 0, Sign: SignKind.Pare), new(Kind.Car, 180, Move.Left)], Plain),
        new("cruce-giro-tres-ultimo", Road.Crossroads, Ask.WhoLast, WhoLast,
            [new(Kind.Car, 0, Move.Left), new(Kind.Car, 180), new(Kind.Car, 90)], Plain),
        new("ruta-cruce-atras", Road.RuralRoad, Ask.Overtake, MayOvertake, [],
            [new(SideRoad: 17), new(SideRoad: 19), new(SideRoad: 21), new(SideRoad: 23)]),
        new("paso-nivel-tren", Road.LevelCrossing, Ask.WhatToDo, WhatToDo, [], [new(Barrier: Barrier.None, Train: true)]),
        new("paso-nivel-barrera-baja", Road.LevelCrossing, Ask.WhatToDo, WhatToDo, [], [new(Barrier: Barrier.Down)]),
        new("paso-nivel-barrera-bajando", Road.LevelCrossing, Ask.WhatToDo, WhatToDo, [], [new(Barrier: Barrier.Lowering)]),
        new("paso-nivel-sin-barreras", Road.LevelCrossing, Ask.WhatToDo, WhatToDo, [], [new(Barrier: Barrier.None)]),
        new("paso-nivel-barreras-arriba", Road.LevelCrossing, Ask.WhatToDo, WhatToDo, [], [new(Barrier: Barrier.Up)]),
        new("paso-nivel-salida-ocupada", Road.LevelCrossing, Ask.WhatToDo, WhatToDo, [], [new(Barrier: Barrier.Up, ExitBlocked: true)]),
    ];

    /// <summary>
    /// Scans the table with an exact, case-sensitive comparison, so a name still carrying
    /// Situations.Prefix finds nothing. An unknown name gives null, which the callers treat
    /// differently: Stage throws an ArgumentException, while Check and Validate return a message
    /// naming the situation.
    /// </summary>
    public static SituationTemplate? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
