namespace Licencia.Signs;

/// <summary>
/// Which picture each place of the app shows. Every use names its asset explicitly by index or key;
/// nothing is found by display text. An asset id is its path under assets/ without ".svg".
/// Names that mean the same sign under two wordings point at the same asset.
/// </summary>
public static partial class SignManifest
{
    public const string PuzzleYield = "signs/esp_ceda_el_paso";
    public const string PuzzleStop = "signs/esp_pare";
    public const string RoundaboutYield = "signs/esp_ceda_el_paso";
    public const string RoundaboutAhead = "signs/prev_rotonda";

    private static readonly string[] Demarca =
    [
        "signs/dem_flechas",
        "signs/dem_carriles_reservados",
        "signs/dem_pare",
        "signs/dem_ceda",
        "signs/dem_continua",
        "signs/dem_mixta",
        "signs/dem_discontinua",
        "signs/dem_cebreado",
        "signs/dem_ciclovia",
        "signs/dem_niebla",
        "signs/dem_senda_peatonal",
    ];

    private static readonly string[] Especiales =
    [
        "signs/esp_ceda_el_paso",
        "signs/esp_pare",
        "signs/esp_prioridad",
        "signs/esp_semaforo_intermitente",
        "signs/esp_semaforo_ferroviario",
        "signs/esp_semaforo_peatonal",
        "signs/esp_semaforo_reversible",
        "signs/esp_cono",
        "signs/esp_aviso_salida",
        "signs/esp_curva",
        "signs/esp_curva_cerrada",
        "signs/esp_curva_muy_cerrada",
        "signs/esp_fin_prioridad",
    ];

    private static readonly string[] Information =
    [
        "signs/inf_balneario",
        "signs/inf_bar",
        "signs/inf_calle_sin_salida",
        "signs/inf_campamento",
        "signs/inf_estacionamiento_exclusivo",
        "signs/inf_gomeria",
        "signs/inf_hospital",
        "signs/inf_hotel",
        "signs/inf_policia",
        "signs/inf_telefono",
        "signs/inf_mecanico",
        "signs/inf_combustible",
    ];

    private static readonly string[] Preven =
    [
        "signs/prev_doble_circulacion",
        "signs/prev_curva_lateral",
        "signs/prev_camino_sinuoso",
        "signs/prev_rotonda",
        "signs/prev_bifurcacion",
        "signs/prev_encrucijada",
        "signs/prev_cruce",
        "signs/prev_derrumbe",
        "signs/prev_pendiente",
        "signs/prev_gravilla",
        "signs/prev_loma",
        "signs/prev_estrechamiento",
        "signs/prev_curva_s",
        "signs/prev_puente",
        "signs/prev_perfil_irregular",
        "signs/prev_animales",
        "signs/prev_ninos",
        "signs/prev_limite_ancho",
        "signs/prev_escuela",
        "signs/prev_ciclistas",
        "signs/prev_incorporacion",
        "signs/prev_banderillero",
        "signs/prev_hombres_trabajando",
        "signs/prev_baden",
    ];

    private static readonly string[] Reglament =
    [
        "signs/reg_contramano",
        "signs/reg_limite_longitud",
        "signs/reg_no_avanzar",
        "signs/reg_detenerse",
        "signs/reg_prohibido_girar",
        "signs/reg_prohibido_girar_u",
        "signs/reg_prohibido_adelantar",
        "signs/reg_prohibido_estacionar",
        "signs/reg_prohibido_estacionar_detener",
        "signs/reg_peso_eje",
        "signs/reg_peso",
        "signs/reg_altura",
        "signs/reg_velocidad_maxima",
        "signs/reg_no_motos",
        "signs/reg_no_ruidos",
        "signs/reg_giro_derecha",
        "signs/reg_direcciones_permitidas",
        "signs/reg_luz_baja",
        "signs/reg_camiones_no_adelantar",
        "signs/reg_velocidad_minima",
    ];

    // Row k of the quiz's name table: the sign whose right name stands in that row.
    private static readonly string[] QuizSigns =
    [
        "signs/prev_doble_circulacion",          // 0 Doble circulación
        "signs/prev_curva_lateral",              // 1 Curva Lateral
        "signs/prev_camino_sinuoso",             // 2 Camino Sinuoso
        "signs/prev_rotonda",                    // 3 Rotonda
        "signs/prev_bifurcacion",                // 4 Bifurcación
        "signs/prev_encrucijada",                // 5 Encrucijada
        "signs/prev_cruce",                      // 6 Cruce
        "signs/prev_derrumbe",                   // 7 Zona De Derrumbe
        "signs/prev_pendiente",                  // 8 Pendiente
        "signs/prev_gravilla",                   // 9 Proyección Gravilla
        "signs/prev_loma",                       // 10 Loma
        "signs/prev_estrechamiento",             // 11 Estrechamiento
        "signs/prev_curva_s",                    // 12 Curva En S
        "signs/prev_puente",                     // 13 Puente
        "signs/prev_perfil_irregular",           // 14 Perfil Irregular
        "signs/prev_animales",                   // 15 Animales Sueltos
        "signs/prev_ninos",                      // 16 Niños Jugando
        "signs/prev_limite_ancho",               // 17 Límite De Ancho
        "signs/prev_escuela",                    // 18 Escuela
        "signs/prev_ciclistas",                  // 19 Ciclistas
        "signs/prev_incorporacion",              // 20 Incorporación Lateral
        "signs/prev_banderillero",               // 21 Banderillero
        "signs/prev_hombres_trabajando",         // 22 Hombres Trabajando
        "signs/reg_contramano",                  // 23 Contramano
        "signs/reg_limite_longitud",             // 24 Límite De Longitud
        "signs/reg_no_avanzar",                  // 25 No Avanzar
        "signs/reg_detenerse",                   // 26 Detenerse
        "signs/reg_prohibido_girar",             // 27 Prohibido Girar
        "signs/reg_prohibido_girar_u",           // 28 Prohibido Girar En U
        "signs/reg_prohibido_adelantar",         // 29 Prohibido Adelantar
        "signs/reg_prohibido_estacionar",        // 30 Prohibido Estacionar
        "signs/reg_prohibido_estacionar_detener", // 31 Ambas
        "signs/reg_peso_eje",                    // 32 Límite Peso Por Eje
        "signs/reg_peso",                        // 33 Límite Peso
        "signs/reg_altura",                      // 34 Límite De Alto
        "signs/reg_velocidad_maxima",            // 35 Velocidad Máxima
        "signs/reg_no_motos",                    // 36 Prohibido Circular Motos
        "signs/reg_no_ruidos",                   // 37 No Ruidos Molestos
        "signs/reg_giro_derecha",                // 38 Giro Obligatorio Derecha
        "signs/reg_direcciones_permitidas",      // 39 Direcciones Permitidas
        "signs/reg_luz_baja",                    // 40 Luz Baja Obligatoria
        "signs/reg_camiones_no_adelantar",       // 41 Camiones No Adelantar
        "signs/reg_velocidad_minima",            // 42 Velocidad Mínima
        "signs/inf_balneario",                   // 43 Balneario
        "signs/inf_bar",                         // 44 Bar
        "signs/inf_calle_sin_salida",            // 45 Calle Sin Salida
        "signs/inf_campamento",                  // 46 Campamento
        "signs/inf_estacionamiento_exclusivo",   // 47 Estacionamiento Exclusivo
        "signs/inf_gomeria",                     // 48 Gomería
        "signs/inf_hospital",                    // 49 Hospital
        "signs/inf_hotel",                       // 50 Hotel
        "signs/inf_policia",                     // 51 Policía
        "signs/inf_telefono",                    // 52 Servicio Telefónico
        "signs/inf_mecanico",                    // 53 Servicio Mecánico
        "signs/inf_combustible",                 // 54 Estación De Servicio
        "signs/esp_ceda_el_paso",                // 55 Ceda El Paso
        "signs/esp_pare",                        // 56 Pare
        "signs/esp_prioridad",                   // 57 Prioridad De Paso
        "signs/esp_semaforo_intermitente",       // 58 Semáforo Intermitente
        "signs/esp_semaforo_ferroviario",        // 59 Semáforo Ferroviario
        "signs/esp_semaforo_peatonal",           // 60 Semáforo Peatonal
        "signs/esp_semaforo_reversible",         // 61 Semáforo Reversible
        "signs/esp_cono",                        // 62 Cono
        "signs/esp_aviso_localidad",             // 63 Aviso De Localidad
        "signs/esp_curva",                       // 64 Curva
    ];

    private static readonly (int Zone, string Asset)[] ExamZoneSigns =
    [
        (1, "signs/inf_estacionamiento"),
        (3, "signs/prev_encrucijada"),
        (9, "signs/reg_prohibido_estacionar_detener"),
        (12, "signs/esp_semaforo_ferroviario"),
        (14, "signs/prev_curva_lateral"),
    ];

    private static readonly string[] IconNameList =
    [
        "sonido", "sonidooff", "abajo", "arriba", "salir", "ayuda", "volver", "reintentar", "bien", "mal",
        "video", "siguiente", "atras", "instagram", "tienda", "creditos", "libro", "auto", "trofeo", "senal",
        "rotonda", "prioridad", "estacionar", "demarcacion", "racha", "ajustes",
    ];

    /// <summary>The five catalogue keys, in the menu's order of sections.</summary>
    public static IReadOnlyList<string> CatalogueNames { get; } =
        ["demarca", "especiales", "information", "preven", "reglament"];

    /// <summary>The exam zones that show a sign beside them.</summary>
    public static IReadOnlyList<int> ExamZones { get; } = [.. ExamZoneSigns.Select(z => z.Zone)];

    public static IReadOnlyList<string> IconNames => IconNameList;

    /// <summary>The asset of the quiz sign whose right name is row <paramref name="selector"/> (0 to 64).</summary>
    public static string Quiz(int selector)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(selector);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(selector, QuizSigns.Length);
        return QuizSigns[selector];
    }

    public static int CatalogueCount(string catalogue) => Table(catalogue).Length;

    /// <summary>The asset shown at <paramref name="index"/> of a catalogue ("demarca", "especiales", "information", "preven", "reglament").</summary>
    public static string Catalogue(string catalogue, int index)
    {
        var table = Table(catalogue);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, table.Length);
        return table[index];
    }

    /// <summary>The sign beside exam zone <paramref name="zone"/> (1, 3, 9, 12 or 14).</summary>
    public static string ExamZone(int zone)
    {
        foreach (var (z, asset) in ExamZoneSigns)
        {
            if (z == zone)
            {
                return asset;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(zone), zone, "No sign stands beside this zone.");
    }

    /// <summary>The asset of a UI icon by its name ("sonido", "volver", ...).</summary>
    public static string Icon(string name)
    {
        if (Array.IndexOf(IconNameList, name) < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(name), name, "Unknown icon.");
        }
        return "icons/" + name;
    }

    /// <summary>Every use of every asset, named for review ("quiz 12", "preven 5", "exam zone 3", "puzzle ceda", "icon sonido").</summary>
    public static IReadOnlyList<(string Use, string Asset)> AllUses()
    {
        var uses = new List<(string Use, string Asset)>();
        for (var i = 0; i < QuizSigns.Length; i++)
        {
            uses.Add(($"quiz {i}", QuizSigns[i]));
        }
        foreach (var name in CatalogueNames)
        {
            var table = Table(name);
            for (var i = 0; i < table.Length; i++)
            {
                uses.Add(($"{name} {i}", table[i]));
            }
        }
        foreach (var (zone, asset) in ExamZoneSigns)
        {
            uses.Add(($"exam zone {zone}", asset));
        }
        uses.Add(("puzzle ceda", PuzzleYield));
        uses.Add(("puzzle pare", PuzzleStop));
        uses.Add(("rotonda ceda", RoundaboutYield));
        uses.Add(("rotonda aviso", RoundaboutAhead));
        foreach (var icon in IconNameList)
        {
            uses.Add(($"icon {icon}", Icon(icon)));
        }
        return uses;
    }

    /// <summary>Every distinct asset, in the order of its first use.</summary>
    public static IReadOnlyList<string> AllAssets() => [.. AllUses().Select(u => u.Asset).Distinct(StringComparer.Ordinal)];

    private static string[] Table(string catalogue) => catalogue switch
    {
        "demarca" => Demarca,
        "especiales" => Especiales,
        "information" => Information,
        "preven" => Preven,
        "reglament" => Reglament,
        _ => throw new ArgumentOutOfRangeException(nameof(catalogue), catalogue, "Unknown catalogue."),
    };
}
