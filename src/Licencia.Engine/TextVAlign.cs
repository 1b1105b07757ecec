/*
 * Picks how TextLayout.TextTop places text in its box; unlisted values centre it.
 */
namespace Licencia.Engine;

public enum TextVAlign { Top, Middle, Bottom }
