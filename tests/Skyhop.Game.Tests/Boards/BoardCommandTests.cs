/*
 * Runs the host's commands in this process through BoardProgram.Run, with text writers in place of
 * the console, and checks exit code and output. Exit 0 means done, 1 means the command was
 * understood but could not be carried out, and 2 means the command itself was wrong. Commands
 * share nothing but the store named by --store, so the tests open that same store directly to put
 * players in and to look at what is left.
 */
using Skyhop.Board;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Boards;

/// <summary>The host's commands, run where the store is: create, list, remove a player, reset; and what a wrong command says.</summary>
public sealed class BoardCommandTests
{
    /// <summary>
    /// Both writers are fresh for this call, so what is returned belongs to one command, even when
    /// several run in a row on one store.
    /// </summary>
    private static (int Exit, string Stdout, string Stderr) Board(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = BoardProgram.Run(args, stdout, stderr, new RefusingCheck());
        return (exit, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [MemberData(nameof(BoardServer.Stores), MemberType = typeof(BoardServer))]
    public async Task A_host_makes_lists_clears_a_name_and_resets_a_board(string kind)
    {
        using RedisServer? redis = kind == "redis" ? RedisServer.Start() : null;
        // A null server means the SQLite case, which gets a database file in a new folder, so no
        // board is left from another test.
        string store = redis?.Address ?? "sqlite:" + Path.Combine(TempFolder.Create(), "boards.db");

        var made = Board("create", "room-1", "--store", store, "--frame-limit", "7200");
        // The second create gives no --frame-limit, and the list below still shows 7200 for
        // room-1: the refused command left the settings alone.
        var again = Board("create", "room-1", "--store", store);
        Board("create", "room-2", "--store", store);
        using (IBoardStore boards = StoreChoice.Open(store))
        {
            await boards.SignIn("room-1", "ada", "Ada", PlayerSecret.Hash("ada's key"));
            await boards.Keep("room-1", new CheckedRun("ada", "0123456789abcdef01234567", 120, 600, [1, 2, 3]));
        }
        var listed = Board("list", "--store", store);
        // The name was signed in as "Ada"; spaces and capitals do not matter when it is looked up,
        // and the answer repeats it trimmed, as the host typed it.
        var removed = Board("remove", "room-1", " ADA ", "--store", store);
        var removedAgain = Board("remove", "room-1", "ada", "--store", store);
        var reset = Board("reset", "room-1", "--store", store);
        var resetMissing = Board("reset", "nowhere", "--store", store);

        Assert.Equal(0, made.Exit);
        Assert.Equal((1, "Board \"room-1\" is already there; nothing changed."), (again.Exit, again.Stdout.Trim()));
        // room-2 was made without --frame-limit, so its 108000 is the default.
        Assert.Equal(["{\"id\":\"room-1\",\"players\":1,\"runs\":1,\"frameLimit\":7200}", "{\"id\":\"room-2\",\"players\":0,\"runs\":0,\"frameLimit\":108000}"],
            listed.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal((0, "\"ADA\" is off board \"room-1\"; the name is free again."), (removed.Exit, removed.Stdout.Trim()));
        Assert.Equal(1, removedAgain.Exit);
        Assert.Equal(0, reset.Exit);
        Assert.Equal(1, resetMissing.Exit);
        using IBoardStore after = StoreChoice.Open(store);
        // A different key gets NewName, so ada's first key no longer holds the name.
        Assert.Equal(SignInAnswer.NewName, await after.SignIn("room-1", "ada", "ada", PlayerSecret.Hash("someone new")));
        Assert.Empty(await after.Top("room-1", 10));
    }

    [Theory]
    [InlineData("create", "Bad Id", "--store", "sqlite:x.db")]
    [InlineData("create", "room", "--store", "mysql://x")]
    [InlineData("create", "room", "--store", "redis://:s3cret@host:99999")]
    [InlineData("serve", "--store", "sqlite:x.db")]
    [InlineData("serve", "--listen", "ftp://127.0.0.1:1", "--store", "sqlite:x.db")]
    [InlineData("serve", "--listen", "http://127.0.0.1:5000", "--store", "sqlite:x.db", "--workers", "0")]
    [InlineData("serve", "--listen", "https://127.0.0.1:5000", "--store", "sqlite:x.db")]
    [InlineData("create", "room")]
    [InlineData("launch")]
    public void Wrong_commands_say_what_is_wrong_and_exit_with_2(params string[] args)
    {
        var (exit, stdout, stderr) = Board(args);

        Assert.Equal(2, exit);
        Assert.Equal("", stdout);
        Assert.NotEqual("", stderr.Trim());
        Assert.DoesNotContain("s3cret", stderr);
    }

    [Fact]
    public void A_store_that_does_not_answer_is_said_plainly_with_exit_1()
    {
        // Takes the place of a Redis server, on a port of its own, so the failure comes from the
        // store and not from the command's form.
        using var silent = new SilentServer();

        var (exit, _, stderr) = Board("list", "--store", $"redis://:s3cret@127.0.0.1:{silent.Port}");

        Assert.Equal(1, exit);
        Assert.Contains($"redis://:***@127.0.0.1:{silent.Port}", stderr);
        Assert.DoesNotContain("s3cret", stderr);
    }

    [Fact]
    public void The_board_service_stands_on_the_engine_and_the_game_alone()
    {
        string[] references = typeof(BoardService).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToArray();

        Assert.Contains("Skyhop.Engine", references);
        Assert.Contains("Skyhop.Game", references);
        Assert.DoesNotContain("Skyhop.Desktop", references);
        Assert.DoesNotContain(references, name => name.StartsWith("Raylib", StringComparison.Ordinal));
    }
}
