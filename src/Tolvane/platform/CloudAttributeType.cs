/*
 * Names the kind of value a CloudAttribute carries as text.
 */
namespace Tolvane.Platform;

public enum CloudAttributeType { String = 0, Number = 1, Boolean = 2 }
