using System.Buffers;
using Microsoft.AspNetCore.Http;

namespace Akuru.Server.Pages;

/// <summary>An HTML page sent as the UTF-8 pieces it was put together from, most of them kept and shared.</summary>
public sealed class Utf8Page : IResult
{
    private readonly List<ReadOnlyMemory<byte>> pieces = new(64);
    private long length;

    public Utf8Page Add(byte[] piece) => Add(piece.AsMemory());

    public Utf8Page Add(ReadOnlyMemory<byte> piece)
    {
        pieces.Add(piece);
        length += piece.Length;
        return this;
    }

    public async Task ExecuteAsync(HttpContext http)
    {
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "text/html; charset=utf-8";
        http.Response.ContentLength = length;
        // Copied into one buffer and written at once: one write through the response's pipe, however many pieces.
        var buffer = ArrayPool<byte>.Shared.Rent((int)length);
        try
        {
            var at = 0;
            foreach (var piece in pieces)
            {
                piece.Span.CopyTo(buffer.AsSpan(at));
                at += piece.Length;
            }
            await http.Response.Body.WriteAsync(buffer.AsMemory(0, at), http.RequestAborted);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
