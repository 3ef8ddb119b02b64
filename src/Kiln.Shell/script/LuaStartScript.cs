/*
 * Supplies the Lua text that prepares a script state for per-frame callbacks. Running it replaces
 * the global print and creates three global event tables from one factory, whose closures keep
 * each event's handler lists out of reach of scripts. Scripts call Add and Remove on those tables,
 * and the host calls their Fire functions through the path constants. Util must already be a
 * global when the chunk runs, because the chunk copies it and the library functions into locals; a
 * script that later reassigns those globals does not affect print or the events.
 */
namespace Kiln.Shell.Script;

/// <summary>
/// The host's own start-up chunk, run when the state is started (before "main.lua"): it sends
/// <c>print</c> to the shell log and defines the frame events that <see cref="LuaLooper"/> raises.
/// </summary>
internal static class LuaStartScript
{
    /// <summary>
    /// The leading "=" makes Lua show the rest of the name unchanged in messages and tracebacks, so
    /// an error reads "[kiln start]:line:" instead of quoting the source text.
    /// </summary>
    public const string ChunkName = "=[kiln start]";

    /// <summary>The dispatch functions the looper calls, by dotted global path.</summary>
    public const string UpdateFire = "UpdateBeat.Fire";
    /// <summary>
    /// The part before the dot must match a global assigned at the end of the source. Fire is
    /// declared with a dot, so it takes only the frame's arguments; an event table passed first
    /// would reach the handlers as an argument.
    /// </summary>
    public const string LateUpdateFire = "LateUpdateBeat.Fire";
    public const string FixedUpdateFire = "FixedUpdateBeat.Fire";

    /// <summary>
    /// Fire reads the handler count after the global function has run, so a handler added by
    /// another handler waits for the next frame. While handlers run, Remove only marks the entry
    /// dead, because shifting the lists would make the loop skip one; compact closes the gaps
    /// afterwards. If the second of three handlers fails, current is 2 and the loop resumes at 3.
    /// The final error uses level 0, so no position is put before the joined tracebacks.
    /// </summary>
    public const string Source = """
        local Util, select, tostring, type, rawget, xpcall, error = Util, select, tostring, type, rawget, xpcall, error
        local traceback, concat, remove = debug.traceback, table.concat, table.remove

        -- print writes one information line to the shell log (shown while AppConst.IsLogger is set).
        function print(...)
          local n = select("#", ...)
          local parts = {}
          for i = 1, n do parts[i] = tostring((select(i, ...))) end
          Util.Log(concat(parts, "\t"))
        end

        -- A frame event: handlers run in the order they were added; the global function of the
        -- event's name ("Update", "LateUpdate", "FixedUpdate"), when a script defines one, runs first.
        -- A failing handler does not stop the others: every failure of the frame is raised together
        -- afterwards, each with its traceback.
        local function Event(name)
          local fns, objs, dead = {}, {}, {}
          local count, firing, dirty = 0, false, false
          local event = { name = name }

          function event:Add(fn, obj)
            if type(fn) ~= "function" then
              error(name .. "Beat:Add needs a function, got " .. type(fn), 2)
            end
            count = count + 1
            fns[count], objs[count], dead[count] = fn, obj, false
          end

          function event:Remove(fn, obj)
            for i = count, 1, -1 do
              if not dead[i] and fns[i] == fn and objs[i] == obj then
                if firing then
                  dead[i], dirty = true, true
                else
                  remove(fns, i); remove(objs, i); remove(dead, i)
                  count = count - 1
                end
                return true
              end
            end
            return false
          end

          function event:Count()
            local n = 0
            for i = 1, count do if not dead[i] then n = n + 1 end end
            return n
          end

          local function compact()
            local j = 0
            for i = 1, count do
              if not dead[i] then
                j = j + 1
                fns[j], objs[j], dead[j] = fns[i], objs[i], false
              end
            end
            for i = j + 1, count do fns[i], objs[i], dead[i] = nil, nil, nil end
            count, dirty = j, false
          end

          -- Runs the handlers from..n; "current" tells a failure where to go on from.
          local current = 0
          local function run(from, n, ...)
            for i = from, n do
              current = i
              if not dead[i] then
                local obj = objs[i]
                if obj ~= nil then fns[i](obj, ...) else fns[i](...) end
              end
            end
          end

          function event.Fire(...)
            local failures
            local global = rawget(_G, name)
            if type(global) == "function" then
              local ok, err = xpcall(global, traceback, ...)
              if not ok then failures = { tostring(err) } end
            end
            firing = true
            local from, n = 1, count
            while from <= n do
              local ok, err = xpcall(run, traceback, from, n, ...)
              if ok then break end
              failures = failures or {}
              failures[#failures + 1] = tostring(err)
              from = current + 1
            end
            firing = false
            if dirty then compact() end
            if failures then error(concat(failures, "\n"), 0) end
          end

          return event
        end

        UpdateBeat = Event("Update")
        LateUpdateBeat = Event("LateUpdate")
        FixedUpdateBeat = Event("FixedUpdate")
        """;
}
