using System.Text.Json;
using Vantorel.Core;

namespace Vantorel.Services;

/// <summary>The image cache's completed set is saved under its owner's prefix.</summary>
public sealed partial class QRXWebImageCache : QRXISaveable { }
