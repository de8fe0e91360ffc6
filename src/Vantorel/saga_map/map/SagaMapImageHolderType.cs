/*
 * Eight distinct values, numbered 0 to 7, for telling image holders apart.
 */
namespace Vantorel.SagaMap;

public enum SagaMapImageHolderType { A = 0, B = 1, C = 2, D = 3, E = 4, F = 5, G = 6, H = 7 }
