/*
 * Handles player accounts: creating them, logging in by secret, device or e-mail, changing
 * details, resetting passwords, and linking devices and social accounts. Methods check the request
 * first and do the slow password hashing outside the database callback they pass to Transact, or
 * to Run when the caller must hold a session. Inside a callback a refusal is thrown as a
 * BackendException. Each login ends in NewSession, which hands out a random token and stores only
 * its digest, so later calls find the session by digesting the token again.
 */
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Core;
using RiziVari.Backend.Storage;

namespace RiziVari.Backend;

public sealed partial class BackendService
{
    /// <summary>
    /// One text for a malformed request, an unknown id or device and a wrong secret, so the answer
    /// does not tell which it was.
    /// </summary>
    private const string InvalidCredentialsText = "Invalid credentials.";
    /// <summary>
    /// Given alike for a missing, unknown, used or expired code.
    /// </summary>
    private const string ResetTokenInvalidText = "The reset code is not valid or has expired.";
    // A bound on one player's sessions against logins in a loop; past it the least recently used ends.
    private const int MaxSessionsPerPlayer = 100;

    /// <summary>
    /// Answers with the new id and the secret in clear. Only a salted hash is stored, so the secret
    /// cannot be read back later and the caller must keep it. No session is opened; the player logs
    /// in afterwards with LogInUsingChilliConnect.
    /// </summary>
    public BackendResult<CreatePlayerResponse> CreatePlayer(CreatePlayerRequest? request = null)
    {
        var displayName = request?.DisplayName ?? "";
        // An empty name is allowed here and skips the check, whose minimum of 3 characters would
        // refuse it.
        if (displayName.Length > 0 && !Validation.IsValidDisplayName(displayName))
            return DisplayNameError<CreatePlayerResponse>();
        if (BadWordFilter.Default.Refuses(displayName)) return NameNotAllowed<CreatePlayerResponse>();
        var secret = Tokens.NewToken();
        // PBKDF2 is slow on purpose, so it runs before the transaction opens rather than inside
        // it.
        var secretHash = hasher.Hash(secret);
        return Transact(true, db =>
        {
            var id = InsertPlayer(db, secretHash, displayName);
            return new CreatePlayerResponse(id, secret);
        });
    }

    /// <summary>
    /// Reads the stored hash, checks the secret with no transaction open, then opens a second
    /// transaction for the session. An unknown id yields a null hash, for which CheckSecret does
    /// the same work and answers false, so it looks like a wrong secret.
    /// </summary>
    public BackendResult<LoginResponse> LogInUsingChilliConnect(LogInUsingChilliConnectRequest request)
    {
        // A secret from NewToken has 43 characters (32 bytes in base64url without padding); the
        // limit of 256 keeps overlong input away from the hasher. A null request fails the first
        // test, so request! is not reached.
        if (!Validation.IsPlainKey(request?.ChilliConnectId, Limits.IdChars) || request!.ChilliConnectSecret is not { Length: > 0 and <= 256 })
            return BackendResult<LoginResponse>.Fail(new BackendError(ErrorCodes.InvalidCredentials, InvalidCredentialsText));
        // No back-off here: the secret is the service's own 256-bit token, and ids are public, so one would only let
        // anyone lock a device out of its account.
        var stored = Transact(false, db => new Holder<byte[]?>(
            db.Scalar("SELECT secret_hash FROM players WHERE id = @id", ("@id", request.ChilliConnectId)) as byte[]));
        // A failed read keeps its own error instead of being reported as wrong credentials.
        if (!stored.IsSuccess) return BackendResult<LoginResponse>.Fail(stored.Error!);
        if (!CheckSecret(request.ChilliConnectSecret, stored.Response!.Value))
            return BackendResult<LoginResponse>.Fail(new BackendError(ErrorCodes.InvalidCredentials, InvalidCredentialsText));
        return Transact(true, db => new LoginResponse(request.ChilliConnectId, NewSession(db, request.ChilliConnectId)));
    }

    /// <summary>
    /// The device id alone is the credential here: whoever sends a linked one is logged in as its
    /// player. An unknown device is refused unless CreatePlayer is set, which makes a player and
    /// links the device in the same transaction.
    /// </summary>
    public BackendResult<LoginResponse> LogInUsingMobileDevice(LogInUsingMobileDeviceRequest request)
    {
        if (!Validation.IsPlainKey(request?.DeviceId, Limits.IdChars) || !Validation.IsPlainKey(request!.Platform))
            return BackendResult<LoginResponse>.Fail(new BackendError(ErrorCodes.InvalidCredentials, InvalidCredentialsText));
        // A created player never sees its secret: it is reached by this device (or a later e-mail login).
        var secretHash = request.CreatePlayer ? hasher.Hash(Tokens.NewToken()) : null;
        // Devices are looked up by this digest, so the raw id never reaches the database from
        // here.
        var device = Tokens.DeviceDigest(request.DeviceId);
        return Transact(true, db =>
        {
            var player = db.Scalar("SELECT player_id FROM devices WHERE device_hash = @d", ("@d", device)) as string;
            var created = false;
            if (player is null)
            {
                // The hash is null exactly when CreatePlayer was not set, so this refuses an
                // unknown device.
                if (secretHash is null) throw new BackendException(ErrorCodes.InvalidCredentials, InvalidCredentialsText);
                player = InsertPlayer(db, secretHash, "");
                // The new player's secret was thrown away after hashing, so this row is its only
                // way in; both inserts therefore belong in one transaction.
                db.Exec("INSERT INTO devices (device_hash, platform, player_id) VALUES (@d, @p, @id)",
                    ("@d", device), ("@p", request.Platform), ("@id", player));
                created = true;
            }
            // The session keeps the device's digest, which ProvesDevice later compares when the
            // device is to move to another player.
            return new LoginResponse(player, NewSession(db, player, device)) { PlayerCreated = created };
        });
    }

    /// <summary>
    /// Reads the account and its back-off, checks the password outside the transaction, then either
    /// records a failure or opens a session. An unknown address and a wrong password get the same
    /// text.
    /// </summary>
    public BackendResult<LoginResponse> LogInUsingEmail(LogInUsingEmailRequest request)
    {
        // Both fields are checked before answering, so a caller with two mistakes sees both at
        // once.
        var fields = new Dictionary<string, object>();
        if (!Validation.IsValidEmail(request?.Email)) fields["Email"] = new List<string> { "Enter a valid email address." };
        if (!Validation.IsValidPassword(request?.Password)) fields["Password"] = new List<string> { "Password must be 6 to 50 characters." };
        if (fields.Count > 0)
            return BackendResult<LoginResponse>.Fail(new BackendError(ErrorCodes.InvalidRequest, "Invalid email or password.", fields));
        // An unknown address backs off under its own name, exactly as an account does.
        var stored = Transact(false, db =>
        {
            // The row is null for an unknown address; the hash alone is null for an account that
            // has an e-mail but no password. Neither can log in this way.
            var row = db.Single("SELECT id, password_hash FROM players WHERE email = @e",
                r => ((string Id, byte[]? Hash)?)(r.GetString(0), r.IsDBNull(1) ? null : (byte[])r.GetValue(1)), ("@e", request!.Email));
            var account = row?.Id ?? AddressAccount(request.Email);
            return new Holder<(string? Id, byte[]? Hash, string Account, BackendError? Wait)>((row?.Id, row?.Hash, account, BackingOff(db, account)));
        });
        if (!stored.IsSuccess) return BackendResult<LoginResponse>.Fail(stored.Error!);
        var (id, hash, accountKey, wait) = stored.Response!.Value;
        // Comes before the password check, so during a back-off even the right password is not
        // tried.
        if (wait is not null) return BackendResult<LoginResponse>.Fail(wait);
        // CheckSecret must stay on the left: for an unknown address it still spends the hashing
        // time. Testing the id first would skip that work and let a quick answer show that the
        // address is unused.
        if (!CheckSecret(request!.Password, hash) || id is null)
        {
            RecordLoginFailure(accountKey);
            return BackendResult<LoginResponse>.Fail(new BackendError(ErrorCodes.InvalidCredentials, "Invalid email or password."));
        }
        return Transact(true, db =>
        {
            // The id is not null here, so it is the same key under which failures of this account
            // were recorded.
            ClearLoginFailures(db, id);
            return new LoginResponse(id, NewSession(db, id));
        });
    }

    /// <summary>
    /// UserName goes out empty. COALESCE turns a missing e-mail into an empty text, because
    /// GetString cannot read a database null. The friend link token is computed from the id and the
    /// secret hash on each call, not read from a column.
    /// </summary>
    public BackendResult<GetPlayerDetailsResponse> GetPlayerDetails(string? sessionToken) =>
        Run(sessionToken, false, (db, me) => db.Single("SELECT id, display_name, COALESCE(email, ''), secret_hash FROM players WHERE id = @id",
            r => new GetPlayerDetailsResponse(r.GetString(0), r.GetString(1), r.GetString(2), "")
            {
                FriendLinkToken = FriendLinks.TokenFor(r.GetString(0), (byte[])r.GetValue(3)),
            }, ("@id", me))!);

    /// <summary>Ends the caller's session; the player's other sessions stay.</summary>
    public BackendResult<Empty> LogOut(string? sessionToken) =>
        Run(sessionToken, true, (db, _) =>
        {
            // The token itself is not stored, so the row is found by its digest.
            db.Exec("DELETE FROM sessions WHERE token_hash = @h", ("@h", Tokens.Digest(sessionToken!)));
            return Empty.Value;
        });

    /// <summary>
    /// Links the device to the caller. A device linked to another player moves only with "update" and only
    /// for a caller who proves the device: <see cref="LinkMobileDeviceRequest.DeviceSessionToken"/> is a
    /// live session that was logged in with this very device.
    /// </summary>
    public BackendResult<Empty> LinkMobileDevice(string? sessionToken, LinkMobileDeviceRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            // RequireKey throws when the request or its device id is null, which makes request! on
            // the next line hold.
            var device = Tokens.DeviceDigest(Validation.RequireKey(request?.DeviceId, "DeviceId", Limits.IdChars));
            var platform = Validation.RequireKey(request!.Platform, "Platform");
            // FOR UPDATE holds an existing row until the transaction ends, so the owner cannot
            // change between the check and the update. When there is no row yet, nothing is
            // locked.
            var owner = db.Scalar("SELECT player_id FROM devices WHERE device_hash = @d FOR UPDATE", ("@d", device)) as string;
            // A free device or one already the caller's passes without proof. One that belongs to
            // another player needs both Update and a proving session; either alone is refused.
            if (owner is not null && owner != me && !(request.Update && ProvesDevice(db, request.DeviceSessionToken, device, owner)))
                throw new BackendException(ErrorCodes.DeviceLinkedToOtherPlayer, "This device is linked to another player.");
            // A device another player links meanwhile makes this insert fail, and the link is decided again.
            if (owner is null)
                db.Exec("INSERT INTO devices (device_hash, platform, player_id) VALUES (@d, @p, @me)", ("@d", device), ("@p", platform), ("@me", me));
            else
                db.Exec("UPDATE devices SET platform = @p, player_id = @me WHERE device_hash = @d", ("@d", device), ("@p", platform), ("@me", me));
            return Empty.Value;
        });

    /// <summary>
    /// True only for a session of the device's present owner that was opened by logging in with
    /// this device. Sessions from an e-mail or secret login have no device digest and so prove
    /// nothing.
    /// </summary>
    private bool ProvesDevice(Db db, string? deviceSessionToken, byte[] device, string owner)
    {
        if (string.IsNullOrEmpty(deviceSessionToken) || deviceSessionToken.Length > 256) return false;
        var row = db.Single("SELECT player_id, expires, last_used, device_hash FROM sessions WHERE token_hash = @h",
            r => ((string Player, long Expires, long LastUsed, byte[]? Device)?)(r.GetString(0), r.GetInt64(1), r.GetInt64(2),
                r.IsDBNull(3) ? null : (byte[])r.GetValue(3)),
            ("@h", Tokens.Digest(deviceSessionToken)));
        var now = Ticks.Of(Now);
        // Live means before its expiry and used within the idle time, the same limits by which
        // NewSession clears sessions. Last used at tick 1000 with an idle time of 500, a session
        // is live at 1499 and over at 1500.
        return row is { } s && s.Player == owner && s.Expires > now && s.LastUsed + options.SessionIdleTime.Ticks > now
               && s.Device is not null && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(s.Device, device);
    }

    /// <summary>
    /// Checks every given field before writing any, then applies the changes in one transaction.
    /// Changing the e-mail or password also passes through CurrentPasswordRefused; a new display
    /// name alone does not.
    /// </summary>
    public BackendResult<SetPlayerDetailsResponse> SetPlayerDetails(string? sessionToken, SetPlayerDetailsRequest request)
    {
        if (request is null || (request.DisplayName is null && request.Email is null && request.Password is null))
            return BackendResult<SetPlayerDetailsResponse>.Fail(new BackendError(ErrorCodes.InvalidRequest, "Nothing to change."));
        // Null means unchanged, but an empty name is refused here, unlike in CreatePlayer, so a
        // name cannot be cleared.
        if (request.DisplayName is not null && !Validation.IsValidDisplayName(request.DisplayName))
            return DisplayNameError<SetPlayerDetailsResponse>();
        if (request.DisplayName is not null && BadWordFilter.Default.Refuses(request.DisplayName))
            return NameNotAllowed<SetPlayerDetailsResponse>();
        if (request.Email is not null && !Validation.IsValidEmail(request.Email))
            return BackendResult<SetPlayerDetailsResponse>.Fail(FieldError("Invalid email address.", "Email", "Enter a valid email address."));
        if (request.Password is not null && !Validation.IsValidPassword(request.Password))
            return BackendResult<SetPlayerDetailsResponse>.Fail(FieldError("Invalid password.", "Password", "Password must be 6 to 50 characters."));
        // A stolen session must not move the account's address (where reset mails go) or its password.
        if ((request.Password is not null || request.Email is not null)
            && CurrentPasswordRefused(sessionToken, request.CurrentPassword) is { } refused)
            return BackendResult<SetPlayerDetailsResponse>.Fail(refused);
        // Stays null when no new password was sent; the callback uses that to leave the password
        // and the other sessions alone.
        var passwordHash = request.Password is null ? null : hasher.Hash(request.Password);
        return Run(sessionToken, true, (db, me) =>
        {
            if (request.DisplayName is not null)
                db.Exec("UPDATE players SET display_name = @n WHERE id = @me", ("@n", request.DisplayName), ("@me", me));
            if (request.Email is not null)
            {
                // The caller's own row is left out, so sending one's present address again is not
                // a conflict.
                var other = db.Scalar("SELECT id FROM players WHERE email = @e AND id <> @me", ("@e", request.Email), ("@me", me));
                if (other is not null)
                    throw BackendException.Field(ErrorCodes.EmailInUse, "Email address is already in use.", "Email", "Email address is already in use.");
                db.Exec("UPDATE players SET email = @e WHERE id = @me", ("@e", request.Email), ("@me", me));
            }
            if (passwordHash is not null)
            {
                db.Exec("UPDATE players SET password_hash = @h WHERE id = @me", ("@h", passwordHash), ("@me", me));
                // Whoever else held a session of the account is signed out; this device stays in.
                db.Exec("DELETE FROM sessions WHERE player_id = @me AND token_hash <> @h", ("@me", me), ("@h", Tokens.Digest(sessionToken!)));
            }
            // Read back after the updates, so fields that were not sent come with their stored
            // values.
            return db.Single("SELECT display_name, COALESCE(email, '') FROM players WHERE id = @me",
                r => new SetPlayerDetailsResponse(r.GetString(0), r.GetString(1)), ("@me", me))!;
        });
    }

    /// <summary>
    /// Always succeeds for a well-formed address, so the answer never tells whether an account uses it. For an
    /// account that does, a mail with a one-time token goes to the outbox; a newer request replaces the token.
    /// </summary>
    public BackendResult<Empty> RequestPasswordReset(RequestPasswordResetRequest request)
    {
        if (!Validation.IsValidEmail(request?.Email))
            return BackendResult<Empty>.Fail(FieldError("Invalid email address.", "Email", "Enter a valid email address."));
        var token = Tokens.NewToken();
        // Worked out once, so the stored row and the mail name the same moment.
        var expires = Now + options.PasswordResetLifetime;
        var account = Transact(true, db =>
        {
            // One request at a time per account, so a newer one always replaces the token.
            var row = db.Single("SELECT id, email FROM players WHERE email = @e FOR NO KEY UPDATE",
                r => ((string Id, string Email)?)(r.GetString(0), r.GetString(1)), ("@e", request!.Email));
            // The pattern fails when no account uses the address. The null carried out only skips
            // the mail; the caller still gets a success.
            if (row is not var (id, email)) return new Holder<string?>(null);
            // Drops the account's earlier code and, along the way, expired codes of all players.
            db.Exec("DELETE FROM password_resets WHERE player_id = @p OR expires <= @now", ("@p", id), ("@now", Ticks.Of(Now)));
            // Only the digest is stored; the code in clear exists nowhere but in the mail.
            db.Exec("INSERT INTO password_resets (token_hash, player_id, expires) VALUES (@h, @p, @x)",
                ("@h", Tokens.Digest(token)), ("@p", id), ("@x", Ticks.Of(expires)));
            return new Holder<string?>(email);
        });
        if (!account.IsSuccess) return BackendResult<Empty>.Fail(account.Error!);
        // The mail goes out only after the transaction has succeeded, so no code is mailed that
        // was not stored, and a repeated callback cannot send it twice.
        if (account.Response!.Value is { } to)
            outbox.Send(to, "Reset your password",
                "Someone asked to reset the password of the account that uses this address.\r\n" +
                "If it was you, enter this code in the game with your new password:\r\n\r\n" + token + "\r\n\r\n" +
                "The code works once, until " + expires.ToString("u", System.Globalization.CultureInfo.InvariantCulture) + ".\r\n" +
                "If it was not you, ignore this mail: your password stays as it is.\r\n", Now);
        return BackendResult<Empty>.Ok(Empty.Value);
    }

    /// <summary>Sets a new password with the token of a reset mail; a token works once.</summary>
    public BackendResult<Empty> ResetPassword(ResetPasswordRequest request)
    {
        if (!Validation.IsValidPassword(request?.NewPassword))
            return BackendResult<Empty>.Fail(FieldError("Invalid password.", "Password", "Password must be 6 to 50 characters."));
        // The length limit is checked before any hashing or database work.
        if (request!.Token is not { Length: > 0 and <= 256 })
            return BackendResult<Empty>.Fail(new BackendError(ErrorCodes.InvalidCredentials, ResetTokenInvalidText));
        var passwordHash = hasher.Hash(request.NewPassword);
        return Transact(true, db =>
        {
            var digest = Tokens.Digest(request.Token);
            // A second use of the code waits here for the first, and then finds it gone.
            var row = db.Single("SELECT player_id, expires FROM password_resets WHERE token_hash = @h FOR UPDATE",
                r => ((string Player, long Expires)?)(r.GetString(0), r.GetInt64(1)), ("@h", digest));
            // No row means the code was never issued, was already used, or was replaced by a newer
            // request.
            if (row is not { } reset) throw new BackendException(ErrorCodes.InvalidCredentials, ResetTokenInvalidText);
            db.Exec("DELETE FROM password_resets WHERE token_hash = @h", ("@h", digest));
            // A code is refused from its expiry tick onwards, not only after it.
            if (reset.Expires <= Ticks.Of(Now)) throw new BackendException(ErrorCodes.InvalidCredentials, ResetTokenInvalidText);
            db.Exec("UPDATE players SET password_hash = @ph WHERE id = @p", ("@ph", passwordHash), ("@p", reset.Player));
            // The mailbox's owner takes the account back: every session ends, and the count of failed logins restarts.
            db.Exec("DELETE FROM sessions WHERE player_id = @p", ("@p", reset.Player));
            ClearLoginFailures(db, reset.Player);
            return Empty.Value;
        });
    }

    /// <summary>
    /// A change of the e-mail or the password of an account that has a password shows the current one; null when it may
    /// go ahead. Wrong guesses count towards the account's back-off like failed logins.
    /// </summary>
    private BackendError? CurrentPasswordRefused(string? sessionToken, string? currentPassword)
    {
        // Hash and back-off are read together, keyed by the player's id as in LogInUsingEmail, so
        // guesses made here and at login add up.
        var stored = Run(sessionToken, false, (db, me) => new Holder<(string Me, byte[]? Hash, BackendError? Wait)>(
            (me, db.Scalar("SELECT password_hash FROM players WHERE id = @me", ("@me", me)) as byte[], BackingOff(db, me))));
        // A session that is not accepted ends the change here, before any password is looked at.
        if (!stored.IsSuccess) return stored.Error;
        var (me, hash, wait) = stored.Response!.Value;
        // An account without a password has nothing to show, so its session alone may set the
        // first e-mail or password.
        if (hash is null) return null;
        if (wait is not null) return wait;
        // The wider limit than for new passwords only bounds the work; a longer text is refused
        // without hashing.
        if (currentPassword is { Length: > 0 and <= 256 } && CheckSecret(currentPassword, hash)) return null;
        // Leaving the current password out lands here too and counts as a wrong guess.
        RecordLoginFailure(me);
        return new BackendError(ErrorCodes.InvalidCredentials, "The current password is not correct.",
            new Dictionary<string, object> { ["Password"] = new List<string> { "The current password is not correct." } });
    }

    /// <summary>Marks the session as in use; its age limit stays.</summary>
    public BackendResult<Empty> RefreshSession(string? sessionToken) =>
        Run(sessionToken, true, (db, _) =>
        {
            TouchSession(db, Tokens.Digest(sessionToken!));
            return Empty.Value;
        });

    /// <summary>
    /// Verifies the token before the transaction, then keeps links one to one: a social account has
    /// one player and a player one social account. The friend list is a copy taken at linking, so
    /// it changes only when the account is linked again.
    /// </summary>
    public BackendResult<Empty> LinkFacebookAccount(string? sessionToken, LinkFacebookAccountRequest request)
    {
        var token = request?.FacebookAccessToken;
        // A missing or overlong token, an absent verifier and a refused token all give null, which
        // the callback turns into one error.
        var identity = string.IsNullOrEmpty(token) || token.Length > Limits.PushTokenChars ? null : socialVerifier?.Verify(token);
        return Run(sessionToken, true, (db, me) =>
        {
            if (identity is null || !Validation.IsPlainKey(identity.SocialId, Limits.IdChars))
                throw new BackendException(ErrorCodes.SocialTokenInvalid, "The social access token is not valid.");
            // Taken before the checks, so that two link requests of one player do not both decide
            // on the same old state.
            LockPlayers(db, me);
            var owner = db.Scalar("SELECT player_id FROM social_links WHERE social_id = @s", ("@s", identity.SocialId)) as string;
            // Replace covers a social account held by another player; Update, below, covers a
            // caller who already has a different one. If account A belongs to P2 and the caller P1
            // holds B, both flags are needed.
            if (owner is not null && owner != me && !request!.Replace)
                throw new BackendException(ErrorCodes.SocialAccountLinkedToOtherPlayer, "This social account is linked to another player.");
            var mine = db.Scalar("SELECT social_id FROM social_links WHERE player_id = @me", ("@me", me)) as string;
            if (mine is not null && mine != identity.SocialId && !request!.Update)
                throw new BackendException(ErrorCodes.SocialAccountLinkedToOtherPlayer, "This player is linked to another social account.");
            // Clears both sides before the insert. In the example above, A with P2 and B with P1
            // both go, leaving only A with P1. Linking the same pair again simply refreshes the
            // name.
            db.Exec("DELETE FROM social_links WHERE social_id = @s OR player_id = @me", ("@s", identity.SocialId), ("@me", me));
            db.Exec("INSERT INTO social_links (social_id, player_id, social_name) VALUES (@s, @me, @n)",
                ("@s", identity.SocialId), ("@me", me), ("@n", Truncate(identity.Name ?? "", Limits.DisplayNameChars * 2)));
            // The old list is removed whole, so friends the provider no longer names disappear.
            db.Exec("DELETE FROM social_friends WHERE player_id = @me", ("@me", me));
            // Filtering and removing repeats come before Take, so bad entries do not use up the
            // limit: "a", "a", "b c", "d" stores a and d, since a key may hold no space.
            foreach (var friend in (identity.FriendSocialIds ?? []).Where(f => Validation.IsPlainKey(f, Limits.IdChars)).Distinct().Take(Limits.SocialFriends))
                db.Exec("INSERT INTO social_friends (player_id, friend_social_id) VALUES (@me, @f)", ("@me", me), ("@f", friend));
            return Empty.Value;
        });
    }

    public BackendResult<GetFacebookFriendsResponse> GetFacebookFriends(string? sessionToken) =>
        Run(sessionToken, false, (db, me) =>
        {
            // Tells a player with no link apart from a linked one whose friends have not joined,
            // who gets an empty list.
            if (db.Scalar("SELECT 1 FROM social_links WHERE player_id = @me", ("@me", me)) is null)
                throw new BackendException(ErrorCodes.SocialAccountNotLinked, "No social account is linked to this player.");
            // The join keeps only friends whose social account is linked to a player. The friend
            // need not list the caller in return. The social id settles the order of equal names.
            var friends = db.Query("""
                SELECT l.player_id, l.social_id, l.social_name FROM social_friends f
                JOIN social_links l ON l.social_id = f.friend_social_id
                WHERE f.player_id = @me AND l.player_id <> @me ORDER BY l.social_name, l.social_id
                """, r => new FacebookFriend(r.GetString(0), r.GetString(1), r.GetString(2)), ("@me", me));
            return new GetFacebookFriendsResponse(friends);
        });

    /// <summary>
    /// Runs inside the caller's transaction and expects a name already checked and a secret already
    /// hashed. E-mail and password are left unset, so the player cannot log in by e-mail until
    /// SetPlayerDetails adds both.
    /// </summary>
    private string InsertPlayer(Db db, byte[] secretHash, string displayName)
    {
        var id = Tokens.NewPlayerId();
        db.Exec("INSERT INTO players (id, secret_hash, display_name, date_created) VALUES (@id, @h, @n, @t)",
            ("@id", id), ("@h", secretHash), ("@n", displayName), ("@t", Ticks.Of(Now)));
        return id;
    }

    /// <summary>
    /// Locks the player, clears dead sessions, adds the new one and trims the rest, in that order.
    /// Returns the token in clear, the only time it is available. The device digest is passed only
    /// by a device login.
    /// </summary>
    private string NewSession(Db db, string playerId, byte[]? device = null)
    {
        var token = Tokens.NewToken();
        var now = Ticks.Of(Now);
        // A player's logins take turns, so the bound on sessions holds.
        LockPlayers(db, playerId);
        // Dead sessions go first; an expired one that was used recently could otherwise take a
        // place among those kept below.
        db.Exec("DELETE FROM sessions WHERE player_id = @p AND (expires <= @now OR last_used <= @idle)",
            ("@p", playerId), ("@now", now), ("@idle", now - options.SessionIdleTime.Ticks));
        db.Exec("INSERT INTO sessions (token_hash, player_id, expires, last_used, device_hash) VALUES (@h, @p, @x, @now, @d)",
            ("@h", Tokens.Digest(token)), ("@p", playerId), ("@x", Ticks.Of(Now + options.SessionLifetime)), ("@now", now), ("@d", device));
        // The new session is already counted: with 100 live ones before it there are now 101, and
        // the one least recently used is deleted. For equal times the higher rowid is kept.
        db.Exec("""
            DELETE FROM sessions WHERE player_id = @p AND token_hash NOT IN
            (SELECT token_hash FROM sessions WHERE player_id = @p ORDER BY last_used DESC, rowid DESC LIMIT @n)
            """, ("@p", playerId), ("@n", MaxSessionsPerPlayer));
        return token;
    }

    /// <summary>
    /// Every secret and password check goes through here, so that a missing hash costs as much time
    /// as a wrong secret.
    /// </summary>
    private bool CheckSecret(string secret, byte[]? stored)
    {
        if (stored is null)
        {
            // The result is dropped; only the time spent matters.
            hasher.Burn(secret);
            return false;
        }
        return SecretHasher.Verify(secret, stored);
    }

    /// <summary>
    /// Each field maps to a list of messages, the same shape LogInUsingEmail builds by hand when
    /// two fields may fail.
    /// </summary>
    private static BackendError FieldError(string description, string field, string message) =>
        new(ErrorCodes.InvalidRequest, description, new Dictionary<string, object> { [field] = new List<string> { message } });

    private static BackendResult<T> DisplayNameError<T>() where T : class =>
        BackendResult<T>.Fail(FieldError("Invalid display name.", "DisplayName",
            "Name must be 3 to 50 letters, numbers, dashes or underscores."));

    private const string NameNotAllowedText = "That name is not allowed; choose another.";

    private static BackendResult<T> NameNotAllowed<T>() where T : class =>
        BackendResult<T>.Fail(FieldError(NameNotAllowedText, "DisplayName", NameNotAllowedText));

    /// <summary>
    /// Cuts by UTF-16 units; a text of exactly max units is returned whole.
    /// </summary>
    private static string Truncate(string text, int max) => text.Length <= max ? text : text[..max];

    /// <summary>Carries a value (possibly null or a struct) out of a transaction.</summary>
    private sealed record Holder<T>(T Value);
}
