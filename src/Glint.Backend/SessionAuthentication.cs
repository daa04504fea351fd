using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

namespace Glint.Backend;

/// <summary>
/// The session token check as the framework's authentication scheme. The /v1 group requires it, so an endpoint
/// added there needs a session unless it says it is open (<c>AllowAnonymous</c>: signing up and signing in).
/// </summary>
public sealed class SessionAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, Accounts accounts)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string Name = "GlintSession";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        string? header = Request.Headers.Authorization;
        string? token = header != null && header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..].Trim() : null;
        if (string.IsNullOrEmpty(token)) return AuthenticateResult.NoResult();
        string? user = await accounts.UserOfTokenAsync(token);
        if (user == null) return AuthenticateResult.Fail("unknown or expired session token");
        Context.Items[BackendApp.UserKey] = user;
        Context.Items[BackendApp.TokenKey] = token;
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, user)], Name);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), Name));
    }

    // The answer every client knows: 401 with the error in the body.
    protected override Task HandleChallengeAsync(AuthenticationProperties properties) =>
        BackendApp.Error(401, "a valid session token is needed (Authorization: Bearer TOKEN)").ExecuteAsync(Context);
}
