// TEMPORARY: stand-in for the UI's pointer data until the UI branch is on main; deleted then.
using System.Numerics;

namespace Trelvo.Runtime;

public class PointerEventData { public Vector2 position; }
