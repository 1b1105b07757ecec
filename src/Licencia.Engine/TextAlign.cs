/*
 * Names a label's horizontal alignment; labels start at Center, though Left is zero.
 */
namespace Licencia.Engine;

public enum TextAlign { Left, Center, Right }
