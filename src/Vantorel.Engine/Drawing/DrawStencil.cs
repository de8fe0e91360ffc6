namespace Vantorel.Engine;

/// <summary>
/// How a command meets the shape masks of its camera: it draws as usual (<see cref="None"/>), marks the mask's pixels
/// instead of drawing (<see cref="WriteMask"/>), or draws only inside (<see cref="InsideMask"/>) or only outside
/// (<see cref="OutsideMask"/>) what the masks marked since the last <see cref="DrawCommandKind.ClearStencil"/>.
/// </summary>
public enum DrawStencil : byte { None, WriteMask, InsideMask, OutsideMask }
