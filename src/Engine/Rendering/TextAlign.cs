/*
 * Lists the horizontal text alignments; an unset field reads as Left, the zero value.
 */
namespace Engine;

public enum TextAlign { Left, Center, Right }
