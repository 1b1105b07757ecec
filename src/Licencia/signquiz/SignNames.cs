/*
 * Holds the answer texts of the sign quiz as a fixed table and hands out one row at a time by sign
 * index. minijueg.ocaciones takes the next index from its shuffled elemento, spawns the sign at
 * that index of lista and puts the row's four texts on texto1 to texto4, in column order. The
 * texts need no shuffling here, because botonesaleatorios mixes the places of the buttons instead.
 * When a wrong pick ends the game, cmdd2 reads column 0 of the same row to tell the player the
 * right name. The table is built once and keeps no state between games.
 */
namespace Licencia.signquiz;

/// <summary>
/// The quiz's names for its 65 signs: per selector the right name first, then the three others, in
/// the order they go onto the labels of cmd1 to cmd4. The texts are shown exactly as written here:
/// near-alike spellings ("Curva en S" / "Curva En S", "Caino Sinuoso", row 4's trailing blank) are
/// distinct texts and stay as they are.
/// </summary>
public static class SignNames
{
    /// <summary>
    /// Has to equal the number of entries in Rows, whose valid selectors run from 0 to Count - 1,
    /// so 0 to 64. The quiz writes its own 65 in three places: the length of elemento, the bounds
    /// of both draws in crear, and the winning test in cmdd1. A sign added or removed here must be
    /// carried into those as well. If elemento were longer than the range it is drawn from, crear
    /// could not find enough different values and its loop would not end.
    /// </summary>
    public const int Count = 65;

    /// <summary>
    /// A row's position is its key: the same index picks the sign in lista, and siguiente removes
    /// the spawned sign by that index plus one, so moving a row pairs a sign with the wrong names.
    /// With traer at 10, texto1 gets "Loma", texto2 "Pendiente", texto3 "Estrechamiento" and texto4
    /// "Puente", and the sign is later destroyed as "11(Clone)". Column 0 must stay the right name,
    /// since cmdd2 shows it as the correction. The trailing numbers only help the reader count. Row
    /// does no check of its own, so a selector outside the table throws IndexOutOfRangeException,
    /// and it returns the stored array itself, not a copy.
    /// </summary>
    private static readonly string[][] Rows =
    [
        ["Doble circulación", "Inicio Autopista", "Calle Común", "Cruce"], // 0
        ["Curva Lateral", "Curva en S", "Camino Sinuoso", "Incorporación Lateral"], // 1
        ["Camino Sinuoso", "Curva Lateral", "Curva en S", "Incorporación Lateral"], // 2
        ["Rotonda", "Loma", "Doble Circulación", "Cruce"], // 3
        ["Bifurcación ", "Cruce", "Encrucijada", "Doble Circulación"], // 4
        ["Encrucijada", "Bifurcación", "Cruce", "Rotonda"], // 5
        ["Cruce", "Encrucijada", "Bifurcación", "Rotonda"], // 6
        ["Zona De Derrumbe", "Proyección Gravilla", "Pendiente", "Loma"], // 7
        ["Pendiente", "Zona De Derrumbe", "Proyección Gravilla", "Loma"], // 8
        ["Proyección Gravilla", "Zona De Derrumbe", "Pendiente", "Loma"], // 9
        ["Loma", "Pendiente", "Estrechamiento", "Puente"], // 10
        ["Estrechamiento", "Puente", "Incorporación Lateral", "Perfil Irregular"], // 11
        ["Curva En S", "Caino Sinuoso", "Curva Lateral", "Incorporación Lateral"], // 12
        ["Puente", "Perfil Irregular", "Loma", "Estrechamiento"], // 13
        ["Perfil Irregular", "Puente", "Loma", "Estrechamiento"], // 14
        ["Animales Sueltos", "Perfil Irregular", "Niños Jugando", "Campamento"], // 15
        ["Niños Jugando", "Escuela", "Ciclistas", "Campamento"], // 16
        ["Límite De Ancho", "Límite De Largo", "límite De Peso", "Estrechamiento"], // 17
        ["Escuela", "Niños Jugando", "Campamento", "Ciclistas"], // 18
        ["Ciclistas", "Niños Jugando", "Escuela", "Campamento"], // 19
        ["Inorporación Lateral", "Curva Lateral", "Camino Sinuoso", "Curva En S"], // 20
        ["Banderillero", "Hombres Trabajando", "Detener", "Policía"], // 21
        ["Hombres Trabajando", "Banderillero", "Detener", "Policía"], // 22
        ["Contramano", "Detener", "Ceda El Paso", "No Avanzar"], // 23
        ["Límite De Longitud", "Límite De Ancho", "Límite De Alto", "Límite Peso Por Eje"], // 24
        ["No Avanzar", "Detener", "Ceda El Paso", "Prohibido Adelantar"], // 25
        ["Detenerse", "Límite De Velocidad", "Ceda El Paso", "No Avanzar"], // 26
        ["Prohibido Girar", "Prohibido Girar En U", "Giro Obligatorio", "No Avanzar"], // 27
        ["Prohibido Girar En U", "Prohibido Girar", "No Avanzar", "Giro Obligatorio"], // 28
        ["Prohibido Adelantar", "No Avanzar", "Detenerse", "Prohibido Girar"], // 29
        ["Prohibido Estacionar", "Prohibido Detener", "Ambas", "Ninguna"], // 30
        ["Ambas", "Prohibido Estacionar", "Prohibido Detener", "Ninguna"], // 31
        ["Límite Peso Por Eje", "Límite Peso", "Límite De Ancho", "Límite De Alto"], // 32
        ["Límite Peso", "Límite Peso Por Eje", "Límite De Ancho", "Límite De Alto"], // 33
        ["Límite De Alto", "Límite Peso", "Límite Peso Por Eje", "Límite De Ancho"], // 34
        ["Velocidad Máxima", "Velocidad Mínima", "No Adelantar", "No Avanzar"], // 35
        ["Prohibido Circular Motos", "Prohibido Adelantar", "Ceda El Paso", "No Avanzar"], // 36
        ["No Ruidos Molestos", "Luz Baja Obligatoria", "Luz Alta", "Detenerse"], // 37
        ["Giro Obligatorio Derecha", "Prohibido Girar", "Prohibido Girar En U", "Camino Sinuoso"], // 38
        ["Direcciones Permitidas", "Cruce", "Comienzo Autopista", "Curva Lateral"], // 39
        ["Luz Baja Obligatoria", "Luz Alta Obligatoria", "No Ruidos Molestos", "Banderillero"], // 40
        ["Camiones No Adelantar", "No Circular Camiones", "Límite De Peso", "Límite De Alto"], // 41
        ["Velocidad Mínima", "Velocidad Máxima", "Límite De Ancho", "Límite De Largo"], // 42
        ["Balneario", "Campamento", "Bar", "Hotel"], // 43
        ["Bar", "Balneario", "Campamento", "Hotel"], // 44
        ["Calle Sin Salida", "Cruce", "Bifurcación", "Empalme"], // 45
        ["Campamento", "Bar", "Balneario", "Hotel"], // 46
        ["Estacionamiento Exclusivo", "Prohibido Estacionar", "Prohibido Detener", "Detenerse"], // 47
        ["Gomería", "Servicio Telefónico", "Hotel", "Campamento"], // 48
        ["Hospital", "Servicio Mecánico", "Policía", "Campamento"], // 49
        ["Hotel", "Bar", "Estación De Servicio", "Hospital"], // 50
        ["Policía", "Servicio Telefónico", "Servicio Mecánico", "Banderillero"], // 51
        ["Servicio Telefónico", "Servicio Mecánico", "Bar", "Hotel"], // 52
        ["Servicio Mecánico", "Estación De Servicio", "Bar", "Policía"], // 53
        ["Estación De Servicio", "Servicio Telefónico", "Policía", "Hotel"], // 54
        ["Ceda El Paso", "Pare", "Prioridad De Paso", "No Avanzar"], // 55
        ["Pare", "Ceda El Paso", "No Avanzar", "Prioridad De Paso"], // 56
        ["Prioridad De Paso", "Pare", "Ceda El Paso", "Contramano"], // 57
        ["Semáforo Intermitente", "Semáforo Reversible", "Semáforo Ferroviario", "Semáforo Peatonal"], // 58
        ["Semáforo Ferroviario", "Semáforo Intermitente", "Semáforo Reversible", "Semáforo Peatonal"], // 59
        ["Semáforo Peatonal", "Semáforo Reversible", "Semáforo Intermitente", "Semáforo Ferroviario"], // 60
        ["Semáforo Reversible", "Semáforo Peatonal", "Semáforo Intermitente", "Semáforo Ferroviario"], // 61
        ["Cono", "Curva", "Banderillero", "Ceda El Paso"], // 62
        ["Aviso De Localidad", "Balndeario", "Campamento", "Ceda El Paso"], // 63
        ["Curva", "Curva Cerrada", "Curva Muy Cerrada", "Marca De Niebla"], // 64
    ];

    /// <summary>The four texts of a selector's row, right name first.</summary>
    public static IReadOnlyList<string> Row(int selector) => Rows[selector];
}
