using Moonhost.Tests.Host;

namespace Moonhost.Tests.Host.Assets;

/// <summary>
/// A packed game whose script asks for something from a module's function, called once from the main
/// chunk's GameUpdate, so a message naming where it was asked names the module's line, not the caller's.
/// </summary>
internal static class ModuleRequestGame
{
    /// <summary>Where the request stands.</summary>
    public const string RequestLine = "scripts/game/screens.lua:3";

    public static PackedGame Create(string request, Action<string>? edit = null) =>
        new("EntryGame", source =>
        {
            PackedGame.WriteScript(source, "GameEntry.lua", """
                local screens = require("game.screens")
                function GameInit() end
                function GameUpdate()
                  if not ASKED then ASKED = true; screens.open() end
                end
                """);
            PackedGame.WriteScript(source, Path.Combine("game", "screens.lua"), $"""
                local M = {"{}"}
                function M.open()
                  {request}
                end
                return M
                """);
            edit?.Invoke(source);
        });
}
