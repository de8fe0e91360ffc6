/*
 * Names two texture sampling choices; Point, being zero, is the default value.
 */
using StbImageSharp;

namespace Vantorel.Engine;

public enum FilterMode { Point, Bilinear }
