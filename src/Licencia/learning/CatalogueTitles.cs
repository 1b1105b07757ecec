/*
 * Supplies the captions that the sign catalogues step through, and through each list's length also
 * sets where stepping stops. SignCatalogue uses one index for both the title and the sign
 * template, so entry k must describe the picture at index k; reordering a list alone mislabels
 * signs. The count feeds the "n / total" header and hides Next at the last index. A list longer
 * than its templates would make Next index past their end, while a shorter one leaves the last
 * signs unreachable.
 */
namespace Licencia.learning;

/// <summary>The title of each catalogue's signs by index, exactly as the app shows them.</summary>
public static class CatalogueTitles
{
    /// <summary>
    /// Eleven entries, so the header runs from "1 / 11" to "11 / 11" and Next hides at index 10.
    /// Opening shows demarca's own OpeningTitle literal; entry 0 appears on stepping back to it, so
    /// change both together.
    /// </summary>
    public static readonly IReadOnlyList<string> RoadMarkings =
    [
        "Flechas De Dirección",
        "Carriles Reservados",
        "Inscripciones (Pare)",
        "Ceda El Paso",
        "Líneas Continuas (Prohibído Adelantar)",
        "Líneas Continuas Y Discontinuas",
        "Líneas Discontinuas (Permitido Adelantar)",
        "Cebreado (No Tocar Con Vehículos)",
        "Senda Para Ciclistas",
        "Marca De Niebla",
        "Senda Peatonal",
    ];

    // Index 0 is in lower case; the opening shows "Ceda El Paso" instead.
    public static readonly IReadOnlyList<string> Special =
    [
        "ceda El Paso",
        "Pare",
        "Prioridad De Paso",
        "Semáforo Intermitente",
        "Semáforo Ferroviario",
        "Semáforo Peatonal",
        "Semáforo Reversible",
        "Cono (Construcción O Accidente)",
        "Aviso De Salida O Entrada",
        "Curva",
        "Curva Cerrada",
        "Curva Muy Cerrada",
        "Fin Prioridad De Paso",
    ];

    /// <summary>
    /// The last index is 11, whose sign copy is named "12(Clone)", well within the 20 names that
    /// volver sweeps.
    /// </summary>
    public static readonly IReadOnlyList<string> Information =
    [
        "Balneario",
        "Bar",
        "Calle Sin Salida",
        "Campamento",
        "Estacionamiento Exclusivo",
        "Gomería",
        "Hospital",
        "Hotel",
        "Policía",
        "Servicio Telefónico",
        "Servicio Mecánico",
        "Estación De Servicio",
    ];

    /// <summary>
    /// The 24 entries match preven's LastSwept of 24. A 25th sign needs that raised too, or closing
    /// on it would leave "25(Clone)" in the scene.
    /// </summary>
    public static readonly IReadOnlyList<string> Warning =
    [
        "Inicio Doble Circulación",
        "Curva Lateral",
        "Camino Sinuoso",
        "Rotonda",
        "Bifurcación",
        "Encrucijada (Empalme)",
        "Cruce",
        "Zona De Derrumbe",
        "Pendiente Ascendente",
        "Proyección De Gravilla",
        "Loma",
        "Estrechamiento",
        "Curva en S",
        "Puente",
        "Perfil Irregular",
        "Animales Sueltos",
        "Niños Jugando",
        "Límite De Ancho",
        "Escuela",
        "Ciclistas",
        "Incorporación Lateral",
        "Banderillero",
        "Hombres Trabajando",
        "Badén",
    ];

    /// <summary>
    /// Its 20 entries exactly fill reglament's LastSwept of 20, so growing this list means raising
    /// that limit as well.
    /// </summary>
    public static readonly IReadOnlyList<string> Regulatory =
    [
        "Contramano",
        "Límite De Longitud",
        "No Avanzar",
        "Prohibido Pasar Sin Detenerse",
        "Prohibido Girar",
        "Prohibido Girar En U",
        "Prohibido Adelantar",
        "Prohibido Estacionar",
        "Prohibido Estacionar o detener",
        "Límite De Peso Por Eje",
        "Límite De Peso",
        "Límite De Altura",
        "Velocidad Máxima",
        "Prohibido Circular Motos",
        "No Ruidos Molestos",
        "Giro Obligatorio A La Derecha",
        "Direcciones Permitidas",
        "Luz baja Obligatoria",
        "Adelantamiento Prohibido Para Camiones",
        "Velocidad Mínima",
    ];
}
