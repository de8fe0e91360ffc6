namespace Vantorel.Core;

/// <summary>The months of the year, January = 1 to December = 12.</summary>
public enum QRXMonth
{
    January = 1, February, March, April, May, June, July, August, September, October, November, December,
}
