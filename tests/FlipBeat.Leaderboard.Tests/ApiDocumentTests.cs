/*
 * Holds the served API document against the routes the server really maps. The test starts a
 * server, reads the document over HTTP and takes the endpoints from the server's own routing, then
 * looks up each path and method. The two score-posting routes and the list's query parameter are
 * compared in detail.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>/openapi/v1.json describes every endpoint the server maps, with its bodies and answers.</summary>
public sealed class ApiDocumentTests
{
    [Fact]
    public async Task The_document_describes_every_endpoint()
    {
        await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite);
        using var document = JsonDocument.Parse(await host.Client.GetStringAsync("/openapi/v1.json"));
        var paths = document.RootElement.GetProperty("paths");

        // One entry for each path and method, without the document's own route.
        var mapped = host.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(e => e.RoutePattern.RawText?.StartsWith("/openapi", StringComparison.Ordinal) != true)
            .SelectMany(e => e.Metadata.GetMetadata<IHttpMethodMetadata>()!.HttpMethods.Select(m => (Path: e.RoutePattern.RawText!, Method: m)))
            .ToArray();
        // Guards the loop below, which would pass on an empty list. Adding or removing an endpoint
        // means changing this number.
        Assert.Equal(8, mapped.Length);
        foreach (var (path, method) in mapped)
        {
            Assert.True(paths.TryGetProperty(path, out var item), $"{path} is not described");
            // Routing names methods in capitals and the document in lower case, so POST is looked
            // up as post.
            Assert.True(item.TryGetProperty(method.ToLowerInvariant(), out var operation), $"{method} {path} is not described");
            Assert.True(operation.TryGetProperty("summary", out _), $"{method} {path} has no summary");
            Assert.True(operation.GetProperty("responses").TryGetProperty("200", out _), $"{method} {path} has no 200 answer");
        }

        var post = paths.GetProperty("/scores").GetProperty("post");
        // Order counts, and a status too many fails as well as one too few.
        Assert.Equal(["200", "400", "403", "409", "415", "429", "503"], post.GetProperty("responses").EnumerateObject().Select(r => r.Name));
        var body = post.GetProperty("requestBody").GetProperty("content").GetProperty("application/json").GetProperty("schema");
        // The schema stands either in place or behind a reference like #/components/schemas/Name,
        // whose last segment is the key to look up.
        if (body.TryGetProperty("$ref", out var reference))
        {
            body = document.RootElement.GetProperty("components").GetProperty("schemas").GetProperty(reference.GetString()!.Split('/')[^1]);
        }
        Assert.Equal(["playerName", "score", "publicKey", "signature", "signedAt"], body.GetProperty("properties").EnumerateObject().Select(p => p.Name));
        var run = paths.GetProperty("/runs").GetProperty("post");
        Assert.Equal(["200", "400", "403", "409", "415", "422", "429", "503"], run.GetProperty("responses").EnumerateObject().Select(r => r.Name));
        var limit = Assert.Single(paths.GetProperty("/scores").GetProperty("get").GetProperty("parameters").EnumerateArray());
        Assert.Equal(("limit", "query"), (limit.GetProperty("name").GetString(), limit.GetProperty("in").GetString()));
    }
}
