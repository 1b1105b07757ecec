/*
 * Supplies the text that the theory reader shows, as string constants gathered in reading order by
 * one array. TheoryScene.Build walks that array and turns each entry into a rich label named
 * "texto" plus its index plus one, so a page's place in the array decides its object name. The
 * teori controller then finds "texto1" to "texto5" by name and shows the one whose zero-based
 * index it holds. The number of pages is fixed there too, in Pages, in the fields and in the
 * button switch, so adding or removing an entry here means changing that controller and the
 * scene's first "1 / 5" as well.
 */
namespace Licencia.learning;

/// <summary>
/// The five theory pages, in reading markup ("# " title, "## " heading, "- " bullet, "> " note,
/// **bold**). Unless a rule names another norm, articles are those of the national traffic law,
/// Ley 24.449.
/// </summary>
public static class TheoryPages
{
    /// <summary>
    /// Index 0 in the array, so it becomes "texto1", the page teori.SetUp leaves visible while it
    /// hides the other four and the Back button. The raw literal drops the indentation of its
    /// closing quotes from each line, which puts "# ", "## ", "- " and "&gt; " at the start of a
    /// line in the resulting string; text indented less than those quotes does not compile. Line
    /// breaks are kept, so a paragraph stays on one long source line. Ages appear twice: 17 for B1
    /// and 21 for the professional classes stand both in the age list and in the section on
    /// classes, and must change together.
    /// </summary>
    public const string LicenceAndPapers = """
        # La licencia y los papeles del auto

        Antes de hablar de velocidades o de prioridades, conviene tener claro desde qué edad podés manejar, qué licencia necesitás y qué tenés que llevar encima. Los artículos que ves entre paréntesis son de la **Ley Nacional de Tránsito 24.449**, salvo que se indique otra norma.

        ## Edades mínimas

        La ley fija desde qué edad se puede pedir cada licencia (art. 11):
        - **16 años:** solo ciclomotores de hasta 50 cc, con autorización de tus padres y sin llevar pasajeros.
        - **17 años:** clases A y B, es decir motos y autos livianos, también con autorización de tus padres o de tu tutor.
        - **21 años:** todas las clases, incluidas las profesionales.

        > Algunas provincias, como Mendoza, Santa Fe y Chubut, exigen 18 años para la primera licencia, sin la excepción de los 17 con permiso.

        ## Las clases de licencia

        Cada clase te habilita para un tipo de vehículo (art. 16):
        - **Clase A:** ciclomotores y motos, divididas en subclases según la cilindrada.
        - **Clase B1:** autos, utilitarios, camionetas y casas rodantes de hasta 3.500 kg. Se puede sacar desde los 17 años.
        - **Clase B2:** los mismos vehículos con un acoplado de hasta 750 kg o una casa rodante sin motor. Pide haber tenido la B1 durante un año.
        - **Clase C:** camiones sin acoplado; incluye lo que habilita la clase B.
        - **Clase D:** transporte de pasajeros, y también vehículos de emergencia y de seguridad.
        - **Clase E:** camiones articulados o con acoplado, y maquinaria especial que no sea agrícola.

        Las clases C, D y E son **profesionales** y piden tener por lo menos 21 años (art. 11).

        ## Si sos principiante

        Durante los primeros **seis meses** manejás como principiante. Tenés que llevar dos carteles verdes de «Principiante», uno abajo en el parabrisas y otro en la luneta, y no podés circular por zonas céntricas de las ciudades, rutas, semiautopistas ni autopistas (Decreto 779/95, anexo 1, art. 13 d).

        > En la Ciudad de Buenos Aires el cartel es una «P» blanca sobre fondo verde de 10 por 15 cm.

        ## Qué tenés que llevar

        En un control te van a pedir, en general:
        - tu **DNI**;
        - tu **licencia** de la clase que corresponde al vehículo; la licencia digital de la app Mi Argentina también vale;
        - la **cédula de identificación del automotor** (la cédula verde), en papel o en Mi Argentina;
        - el **comprobante del seguro obligatorio**, que puede ser la credencial o la póliza, en papel o en el celular (no hace falta mostrar que lo pagaste);
        - la **VTV o RTO**, la revisión técnica del vehículo;
        - la **cédula amarilla**, si el auto anda a GNC.

        Desde 2024 ya no hace falta la **cédula azul** y la **cédula verde no vence**: cualquier persona con una licencia vigente puede manejar el auto si lleva la cédula verde.

        > El domicilio de tu DNI decide dónde tramitás la licencia; no es algo que se revise en un control.

        > Algunas provincias, como Buenos Aires, también piden el recibo de la patente.

        ## Lo que va en el auto

        Para manejar un auto tenés que llevar un **matafuego** y **balizas portátiles** de tipo aprobado; las motos quedan afuera de esta regla (art. 40).

        El matafuego va **en el habitáculo**, bien sujeto con su soporte, a mano y con la carga al día. El botiquín y la sábana blanca, en cambio, no son obligatorios.
        """;

    /// <summary>
    /// Index 1, "texto2"; arriving here makes teori show Back again. Some limits are given only by
    /// reference: the semiautopista paragraph names 120 km/h for motorcycles and cars and leaves
    /// the rest to the rural list, so a bus there reads as 90 and a lorry as 80, and editing the
    /// rural list changes both roads. The special limits override the figure for the road type. The
    /// 10 % in the tolerance section grades the fault and does not raise the limit: on a 110 km/h
    /// road, 121 is still a fault, only a minor one. The fog speeds are worded as advice, apart
    /// from the legal maxima.
    /// </summary>
    public const string SpeedLimits = """
        # Velocidades máximas y precautoria

        Acá están las velocidades máximas que fija la ley. Pero antes de los números está la regla que vale siempre, en cualquier calle o ruta.

        ## La velocidad precautoria

        Tenés que ir siempre a una velocidad que te deje **dominar por completo el vehículo** (art. 50). Para elegirla, tené en cuenta:
        - tu estado de salud;
        - el vehículo y lo que llevás cargado;
        - la visibilidad, el estado del camino y el clima;
        - cuánto tránsito hay.

        Tampoco podés ir tan despacio que entorpezcas la circulación. Si no podés manejar con seguridad, salí del camino o detenete.

        ## En la ciudad

        Las máximas en zona urbana son (art. 51 a):
        - **calles: 40 km/h**;
        - **avenidas: 60 km/h**;
        - vías con **semáforos coordinados** (la «onda verde»): la velocidad de coordinación, solo para motos y autos.

        ## En la ruta

        En zona rural, las máximas dependen del vehículo (art. 51 b):
        - **motos, autos y camionetas: 110 km/h**;
        - **microbuses, ómnibus y casas rodantes con motor: 90 km/h**;
        - **camiones y vehículos que arrastran una casa rodante: 80 km/h**;
        - **transporte de sustancias peligrosas: 80 km/h**.

        En una **semiautopista** valen las mismas máximas, salvo para motos y autos, que pueden ir a **120 km/h** (art. 51 c). En una **autopista**, motos y autos pueden llegar a **130 km/h**, y ómnibus y microbuses a **100 km/h** (art. 51 d).

        ## Límites especiales

        Hay lugares donde la máxima baja, sea cual sea la vía (art. 51 e):
        - **Cruce urbano sin semáforo:** velocidad precautoria y nunca más de **30 km/h**.
        - **Paso a nivel sin barreras ni semáforo:** no más de **20 km/h**, y solo después de comprobar que no viene ningún tren.
        - **Escuelas, estadios y lugares con mucha gente:** no más de **20 km/h** mientras estén funcionando.
        - **Ruta que atraviesa una ciudad o pueblo:** **60 km/h**, salvo que las señales digan otra cosa.

        Todas estas máximas valen mientras una señal no fije otro límite. El municipio puede poner límites más bajos, por ejemplo cerca de una escuela, pero tiene que señalizarlos.

        ## En la autopista

        El carril de más a la izquierda es para ir a la máxima de la vía y para adelantarse (art. 46). Por la autopista no pueden circular peatones, bicicletas ni otros vehículos a pedal, vehículos de tracción a sangre, ciclomotores ni maquinaria especial. No se puede detener ni estacionar, salvo en las dársenas hechas para eso, y un vehículo remolcado tiene que salir en la primera salida (art. 46). En las semiautopistas rige lo mismo, menos la regla del carril izquierdo.

        ## No hay «tolerancia»

        Es un mito que puedas pasarte un poco sin que cuente. La ley no da margen: pasarte hasta un 10 % solo hace que la falta sea leve y no grave, pero **sigue siendo una falta** (art. 77).

        ## Con niebla

        En algunas rutas vas a ver marcas con forma de «V» invertida pintadas cada cierta distancia. La Agencia Nacional de Seguridad Vial aconseja: si ves **dos** marcas, no pases de **60 km/h**; si ves **una sola**, no pases de **40 km/h**. Es una recomendación para medir cuánto ves, no un límite de la ley.

        > Las provincias pueden tener sus propias normas de tránsito, así que algunos límites cambian según dónde manejes: respetá siempre la señalización del lugar.
        """;

    /// <summary>
    /// Index 2, "texto3". The button switch in teori has no case for it: coming from index 1 or 3,
    /// Back and Next are both already visible. The letters a) to g) are typed by hand as bold text
    /// inside the bullets, not generated, and their order carries meaning, because the paragraph
    /// after them says that exceptions occurring together are applied in the article's order. Signs
    /// at a) therefore come before rail vehicles at b). Moving a bullet would make that sentence
    /// wrong, and would also break the roundabout section, which cites letter f. The shapes of PARE
    /// and CEDA EL PASO are described again in SharingTheRoad.
    /// </summary>
    public const string RightOfWay = """
        # Prioridad de paso, PARE y rotondas

        En cada cruce alguien pasa primero y alguien espera. La ley lo ordena con una regla general y una lista cerrada de excepciones.

        ## La regla general: la derecha

        En un cruce tenés que **ceder el paso a quien viene por tu derecha**. La ley dice que esta prioridad es **absoluta** (art. 41). Vale igual para motos que para autos.

        ## Cuándo se pierde la prioridad de la derecha

        Quien viene por la derecha pierde la prioridad solo en estos casos (art. 41):
        - **a)** cuando hay señales que indican otra cosa;
        - **b)** frente a los vehículos ferroviarios;
        - **c)** frente a los vehículos de servicios públicos de urgencia en servicio;
        - **d)** frente a quienes circulan por una semiautopista: antes de entrar a una o de cruzarla, siempre tenés que detenerte;
        - **e)** frente a los peatones que cruzan de forma reglamentaria por la senda peatonal o en una zona peligrosa señalizada; si el peatón corre peligro, tenés que detenerte;
        - **f)** en las rotondas, que tienen reglas propias;
        - **g)** cuando el vehículo que viene por la derecha sale de un camino de tierra a uno pavimentado, circula al costado de las vías del tren (ahí cede al que sale del paso a nivel), está detenido o por doblar hacia otra calle, o conduce animales o un vehículo de tracción a sangre.

        Si se dan varias excepciones al mismo tiempo, se respetan en el orden del artículo. En cualquier otra maniobra, tiene prioridad quien mantiene su derecha. En una cuesta angosta, el que baja tiene que retroceder, salvo que lleve acoplado y el que sube no (art. 41).

        ## La señal PARE

        Es una señal reglamentaria roja con la palabra «PARE». Te obliga a **detenerte por completo**, aunque no venga nadie por la otra calle: bajar la velocidad sin frenar del todo es una infracción. Detenete antes de la línea de detención, de la senda peatonal o del borde del cruce, mirá a los dos lados y arrancá solo cuando el paso esté libre. La palabra PARE pintada en el pavimento también obliga a detenerse (Anexo L).

        ## La señal CEDA EL PASO

        Es un **triángulo invertido de fondo blanco y borde rojo**, o un triángulo blanco pintado en el suelo. No siempre te obliga a parar: tenés que **reducir la velocidad y ceder el paso** a quienes circulan por la vía principal, y detenerte solo si viene alguien con prioridad.

        ## Rotondas

        En una rotonda se circula **sin detenerse**, dejando la isla central **a tu izquierda**, es decir, en sentido contrario a las agujas del reloj (art. 43 e). Quien ya está **dentro de la rotonda** tiene prioridad sobre quien quiere entrar, pero tiene que dejar pasar a quienes **salen** de ella, salvo que haya señales que digan otra cosa (art. 43 e). Es una de las reglas especiales que dejan de lado la prioridad de la derecha (art. 41 f).

        Para salir:
        - salí siempre **desde el carril exterior**, el de la derecha; si el tránsito no te deja llegar a él, da otra vuelta en lugar de cruzarte;
        - salir de la rotonda es un giro: poné el guiño con tiempo, ubicate antes en el carril de la salida y bajá la velocidad (art. 43);
        - si hay una senda peatonal antes de la rotonda, los peatones que cruzan siempre tienen prioridad.

        ## Los giros

        Para doblar (art. 43):
        - avisá con tiempo con el guiño y dejalo puesto hasta terminar el cruce;
        - desde **30 metros antes**, ubicate del lado de la calzada más cercano al giro;
        - bajá la velocidad de a poco y doblá a velocidad moderada;
        - si entrás a una vía secundaria o a una propiedad, sumá la señal con el brazo.

        > Cada provincia puede tener normas propias y las preguntas del examen cambian según dónde lo rindas: estudiá también el manual oficial de tu jurisdicción.
        """;

    /// <summary>
    /// Index 3, "texto4"; coming back to it from the last page is what makes teori show Next again.
    /// Several rules here rest on norms other than the main traffic law, so each names its own law
    /// or decree beside the rule. Scope matters as much as the figure: zero alcohol and daytime
    /// lights are stated for national routes, while the child-seat rule is stated for the whole
    /// country, with a stricter local one in a note. Units differ in the alcohol section: the limit
    /// is in mg per litre and the earlier ones in g/l, so 0,5 g/l equals 500 mg and 0,2 g/l equals
    /// 200 mg.
    /// </summary>
    public const string SafetyRules = """
        # Alcohol, celular, cinturón, casco y luces

        Estas reglas protegen tu vida y la de quienes viajan con vos. Varias cambiaron en los últimos años, así que repasalas aunque ya manejes.

        ## Alcohol cero

        La **Ley 27.714**, conocida como «Alcohol Cero», reemplazó el artículo 48 a de la ley de tránsito. Hoy está prohibido (art. 48 a):
        - manejar **cualquier vehículo** con más de **0 mg de alcohol por litro de sangre**;
        - manejar con alteraciones físicas o psíquicas, o sin la licencia que corresponde;
        - manejar después de tomar drogas o medicamentos que reduzcan tu aptitud para conducir.

        El control se hace con un método aprobado por la autoridad sanitaria. La ley se promulgó con el Decreto 254/2023, publicado en el Boletín Oficial el 3 de mayo de 2023, y rige en todas las **rutas nacionales**.

        Fuera de las rutas nacionales, lo que rige depende de cada provincia o municipio. Muchos tienen normas propias de alcohol cero: en mayo de 2023 ya las tenían unas 13 provincias y más de 50 municipios.

        > Antes, el límite nacional era de 0,5 g/l para la mayoría de los vehículos y de 0,2 g/l para motos y ciclomotores.

        ## El celular

        No podés manejar usando auriculares ni sistemas de comunicación que haya que operar con la mano todo el tiempo, y eso incluye el **celular en la mano** (art. 48 x). Además, tenés que llevar **las dos manos en el volante**, salvo cuando tenés que usar otro comando, como la palanca de cambios (art. 39).

        La prohibición sigue mientras esperás en un semáforo o en un embotellamiento. Solo podés usarlo con el vehículo bien estacionado, fuera de la circulación y con el motor apagado. Es una **falta grave** (art. 77).

        ## Cinturón de seguridad

        La ley exige que los vehículos tengan cinturones de seguridad reglamentarios y que **todos los ocupantes** los usen, adelante y atrás (Ley 24.449).

        ## Los chicos

        Los **menores de 10 años** viajan **en el asiento de atrás**, sujetos con un **sistema de retención infantil homologado** (SRI) adecuado a su peso y a su tamaño. Lo fijó el Decreto 32/2018, que modificó la reglamentación del artículo 40, y rige en todo el país. Llevar a un chico de esa edad adelante es una falta grave.

        > En la Ciudad de Buenos Aires la regla es más estricta: usan sistema de retención los menores de 12 años o de menos de 1,50 m de altura.

        ## Moto y casco

        En moto y en ciclomotor el **casco es obligatorio**. Circular en moto cuando alguno de sus ocupantes no lleva un casco homologado y bien abrochado es una **falta grave** (Ley 24.449). Las motos tienen que estar provistas de un casco reglamentario antes de salir a circular (art. 29).

        En ciclomotor, el acompañante también lleva casco siempre. El casco tiene que mostrar la **patente** de la moto en los dos costados, con letras y números reflectivos de un color distinto al del casco (Decreto 171/2017).

        > Algunas provincias limitan el viaje de dos personas en moto en ciertas zonas u horarios.

        ## Luces

        En las **rutas nacionales** tenés que llevar encendidas las **luces bajas o las luces diurnas (DRL)** de día y de noche, haya la luz natural que haya (art. 47, según la Ley 27.425). Hay dos excepciones: cuando corresponden las luces altas y en los pasos a nivel. De día, las luces diurnas pueden reemplazar a las bajas si la visibilidad es buena; de noche, van siempre las bajas.

        Con niebla, la Agencia Nacional de Seguridad Vial aconseja:
        - no circular con las **balizas** puestas, porque hacen creer que estás detenido;
        - usar las **luces bajas**, y las antiniebla si el auto las tiene;
        - no usar **nunca las altas**, porque su luz rebota en la niebla.
        """;

    /// <summary>
    /// Index 4, "texto5", the last page, where teori hides Next. The following distance is worked
    /// out from the two-second rule: 100 km/h divided by 3.6 is about 27.8 metres a second, and
    /// twice that is 55.6, rounded to 56; a different gap or speed needs the figure worked out
    /// again. Overtaking letters a) to d) are bullets, while e) to h) are cited in the prose after
    /// them, so renumbering touches both. The ban on exceeding the maximum to overtake matches the
    /// tolerance section of SpeedLimits, and the motorway stopping rule is repeated from there. The
    /// ranking of officer, signs and general rules agrees with exception a) in RightOfWay.
    /// </summary>
    public const string SharingTheRoad = """
        # Adelantarse, distancia, estacionar y señales

        La última parte reúne lo que hacés todo el tiempo en la calle: pasar a otro vehículo, guardar distancia, estacionar y leer las señales.

        ## Cómo adelantarse

        Se adelanta **por la izquierda** (art. 42). Antes de empezar:
        - **a)** fijate que el carril izquierdo esté libre por una distancia segura y que nadie de atrás ya te esté pasando a vos;
        - **b)** tenés que ver bien hacia adelante: no empieces si te acercás a un **cruce, una curva, un puente, la cima de una cuesta** o cualquier lugar peligroso;
        - **c)** avisale al de adelante con un cambio de luces, o con la bocina en zona rural, y poné el guiño izquierdo hasta terminar de salir;
        - **d)** pasalo rápido y volvé a la derecha sin cerrarlo, con el guiño derecho.

        Para adelantarte **nunca** podés pasar la velocidad máxima: la ley no da ningún margen para eso.

        Cuando alguien te adelanta a vos, mantenete a la derecha (art. 42 e). Si el de adelante pone el **guiño izquierdo**, te avisa que no conviene pasarlo (art. 42 f). En caminos angostos, los camiones y la maquinaria especial tienen que correrse a la banquina cada tanto para dejar pasar (art. 42 g).

        Adelantarse **por la derecha** solo se permite cuando el de adelante avisó que va a doblar o a detenerse a su izquierda, o en un embotellamiento en el que el carril izquierdo está parado o va más lento (art. 42 h).

        ## Distancia con el de adelante

        La ley prohíbe ir más cerca del de adelante de lo que permite una distancia prudente para tu velocidad (art. 48 g). La reglamentación fija al menos **2 segundos** entre vehículos del mismo carril, y más según la velocidad, el pavimento y el clima (Decreto 32/2018, art. 14). A 100 km/h, 2 segundos son unos 56 metros.

        Para medirla, elegí un punto fijo: cuando el de adelante lo pasa, contá «mil ciento uno, mil ciento dos» hasta pasarlo vos. Con lluvia o niebla, dejá mucho más.

        ## Dónde no estacionar

        No se puede estacionar (art. 49):
        - donde afectes la seguridad, la visibilidad o la circulación, o tapes señales;
        - en sendas peatonales o para bicicletas, veredas o vías del tren;
        - a menos de **10 metros antes o después de una parada de colectivo**;
        - en la entrada de garajes en uso y de estacionamientos, si tienen la señal con el horario de prohibición.

        En autopista no se detiene ni se estaciona, salvo en las dársenas hechas para eso (art. 46 c).

        > Cada ciudad suma sus reglas. En la Ciudad de Buenos Aires, por ejemplo, no se estaciona en la ochava ni a menos de 50 m de un paso a nivel.

        ## La bocina

        Solo podés usar la bocina **ante un peligro o en zona rural** (art. 48).

        ## Las señales

        La ley pide un **sistema uniforme** de señales en todo el país, y una señal que no es de ese sistema no te obliga (art. 22). Eso no quiere decir que sin señales no haya reglas: donde no hay ninguna, valen igual las reglas generales de la ley, como la prioridad de la derecha. Las órdenes de un agente de tránsito van antes que las señales, y las señales antes que las reglas generales (art. 36).

        Las señales se agrupan en cuatro familias:
        - **Reglamentarias:** son órdenes, y no cumplirlas se multa. Las de prohibición son un círculo de borde rojo y fondo blanco con una barra roja en diagonal; las de restricción, como las de velocidad máxima, no llevan la barra; las de prioridad son el triángulo invertido (CEDA EL PASO) y el octógono (PARE).
        - **Preventivas:** un rombo amarillo con el dibujo en negro, que avisa lo que viene: una curva, un puente angosto, una escuela.
        - **Informativas:** rectangulares; indican destinos, distancias y servicios.
        - **Transitorias:** naranjas; avisan obras y desvíos.

        ## Las líneas en el pavimento

        - Las líneas **blancas** separan carriles del mismo sentido; las **amarillas**, los de sentido contrario.
        - Una línea **continua** no se cruza ni se pisa; una **doble continua** refuerza la separación de sentidos.
        - Una línea **discontinua** se puede cruzar.
        - Con una **continua y una discontinua** juntas, cruza solo quien tiene la discontinua de su lado.
        - La **línea de detención** marca dónde tenés que detenerte; sobre la **senda peatonal** no te detenés ni estacionás (Anexo L).
        - El **cordón pintado de amarillo** indica que no podés estacionar, aunque sí detenerte (Anexo L). Cada ciudad puede tener sus propios colores de cordón.
        """;

    /// <summary>The pages in reading order: texto1 to texto5.</summary>
    public static readonly string[] All = [LicenceAndPapers, SpeedLimits, RightOfWay, SafetyRules, SharingTheRoad];
}
