/*
 * Turns a buffer of complex samples into its forward spectrum, unscaled, overwriting the input.
 * Transform first puts the samples into bit-reversed order, then joins spectra of length 2, 4, 8
 * and so on until one covers the buffer, so the length must be a power of two.
 */
using System.Numerics;

namespace Quelvar.Fawnstep.Tests.Music;

/// <summary>In-place radix-2 FFT, enough for a 1024-point spectrum.</summary>
internal static class Fft
{
    public static void Transform(Complex[] data)
    {
        var n = data.Length;
        // Here j counts with its bits mirrored: for n = 8 it takes 4, 2, 6, 1, 5, 3, 7 as i goes
        // from 1 to 7. Swapping only when i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (data[i], data[j]) = (data[j], data[i]);
        }
        for (var length = 2; length <= n; length <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (var start = 0; start < n; start += length)
            {
                var w = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    var a = data[start + k];
                    var b = data[start + k + length / 2] * w;
                    data[start + k] = a + b;
                    data[start + k + length / 2] = a - b;
                    w *= step;
                }
            }
        }
    }
}
