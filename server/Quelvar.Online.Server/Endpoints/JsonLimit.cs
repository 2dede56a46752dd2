using Microsoft.AspNetCore.Mvc;

namespace Quelvar.Online.Server.Endpoints;

internal static class JsonLimit
{
    /// <summary>The body cap of every JSON request; the largest, a lookup of 100 users, is a few kilobytes.</summary>
    public const long Bytes = 16 * 1024;

    public static TBuilder WithJsonLimit<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new RequestSizeLimitAttribute(Bytes));

    public static IResult Refuse(string reason, int status = 400) => Results.Json(new Contract.ErrorAnswer(reason), statusCode: status);
}
