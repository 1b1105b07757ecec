/*
 * Names the looks a button can take; Button defaults to Primary.
 */
namespace Licencia.Engine;

public enum ButtonStyle { Primary, Secondary, Answer, Icon, Danger, Success, Ghost }
