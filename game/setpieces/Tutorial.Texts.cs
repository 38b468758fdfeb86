/*
 * Holds the Spanish wording of the guided tutorial as plain data, one title and body per step,
 * kept apart from the logic that runs the steps. The Title and Text properties read it afresh
 * through Current, so the wording follows the step stored in the game state and nothing here has
 * to be told of a change. Completion is decided in Done from the game state, so editing a sentence
 * changes what the player is told but not what ends the step.
 */
namespace Tobrisca.Game;

// The steps' titles and texts, as the tutorial panel shows them.
public sealed partial class Tutorial
{
    /// <summary>
    /// Rows are matched to the Step enum by position alone: step 12, CraftTool, reads Texts[12],
    /// the row about the worker's gloves. Adding, removing or moving a step means doing the same
    /// here and keeping Count at 23; a missing row would shift the later texts and make the last
    /// step index past the end. Current is clamped to 0..22, so a tutorial value of -1 reads the
    /// welcome row. Titles repeat across neighbouring steps and cannot serve as keys. Keys, prices
    /// and item names are written out by hand, so they must be updated along with the rules they
    /// describe.
    /// </summary>
    internal static readonly (string title, string text)[] Texts =
    [
        ("Bienvenido a la mansión", "Heredaste esta mansión en ruinas: un lobby con un escritorio viejo y un reciclador. Los gatos del barrio te mandan regalos, y cada uno te enseñará algo."),
        ("Un regalo", "Tu primer regalo viene en un sobre: córtalo. Es un gato para trabajar, y se guarda en tu libro de gatos."),
        ("El libro de gatos", "Los gatos nuevos se guardan en el libro y no entran a la mansión hasta que los invocas. Abre el libro (C o el botón del libro), elige la carta del gato y pulsa Invocar a la casa."),
        ("El trabajador", "Arrastra al gato hasta el escritorio (o tócalo y elige Trabajo) para que produzca cookies."),
        ("El trabajador", "Haz clic varias veces en el escritorio: es el impulso de explotación, que acelera la producción."),
        ("El trabajador", "El escritorio llena su frasco de cookies. Cuando esté lleno, haz clic en el escritorio para recogerlas."),
        ("Un regalo", "Otro regalo: el reciclador."),
        ("El reciclador", "Invócalo desde el libro (C) y ponlo en el reciclador: limpia la casa y también gana cookies."),
        ("El reciclador", "Aparecieron desechos en el lobby. Haz clic en cada uno: la higiene sube la moral de los gatos y cada limpieza da cookies."),
        ("Un regalo", "Otro regalo: el constructor."),
        ("El constructor", "La mafia te dejó una caja de bienvenida en el bolso. Amplía la mansión: modo Construir (B) y elige una habitación pequeña junto al lobby. La primera es gratis."),
        ("El constructor", "En Decorar (V), coloca el banco del constructor (está en tu bolso) en la habitación nueva. Invoca al constructor desde el libro (C) y ponlo a trabajar ahí."),
        ("El constructor", "Haz clic en el banco y fabrica la herramienta de tu plano: Guantes nivel 1, para tu trabajador."),
        ("Un regalo", "Otro regalo: el cocinero."),
        ("El cocinero", "Ya tienes la cocina en el bolso: colócala en la habitación nueva, invoca al cocinero desde el libro (C) y ponlo en ella."),
        ("El cocinero", "Pide comida para la mansión: en la Tienda (T), Consumibles, compra croquetas (van al bolso). Arrástralas desde la barra de abajo hasta el comedero: se llena según la cantidad."),
        ("El cocinero", "Prepara un plato con buff: haz clic en la cocina y elige uno (por ejemplo, Pescado a la parrilla). Va a tu bolso: llévalo a la barra y de ahí al comedero, o dáselo a un gato."),
        ("Un regalo", "El último regalo: el explorador."),
        ("El explorador", "La casa ya no tiene sitio para la mesa del explorador: construye otra habitación (B). Esta la levanta el constructor."),
        ("El explorador", "Coloca la mesa del explorador (en tu bolso) en la habitación nueva, invoca al explorador desde el libro (C) y ponlo en ella."),
        ("El explorador", "Haz clic en la mesa del explorador y mándalo de expedición al patio trasero (nivel 1)."),
        ("Los sobres", "Más gatos: en la Tienda (T), pestaña Sobres, compra un sobre (100 cookies). Córtalo; el gato va a tu libro, y lo invocas cuando quieras y haya sitio en la mansión."),
        ("¡Listo!", "Ya conoces la mansión. Abre sobres en la tienda, cumple pedidos, amplía la casa y cuida a tus gatos."),
    ];
}
