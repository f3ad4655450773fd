namespace Keel.Lua;

/// <summary>The Lua side of the binding: error-raising wrappers, class tables and the sandbox.</summary>
internal static class LuaSupport
{
    /// <summary>
    /// Run once with the error marker; returns the wrapper maker and the class maker. A glue function
    /// never raises: it returns the marker and the message, and its wrapper calls error() at the
    /// script's level, so no long jump crosses host frames.
    /// </summary>
    public const string Bootstrap = """
        local M = ...
        local error, load, concat, next, tostring, setmetatable, rawset = error, load, table.concat, next, tostring, setmetatable, rawset
        local G = _G
        local makers = {}
        local function maker(n)
          local m = makers[n]
          if m then return m end
          local params = "..."
          if n >= 0 then
            local a = {}
            for i = 1, n do a[i] = "a" .. i end
            params = concat(a, ",")
          end
          m = load("local f, M, error = ... return function(" .. params .. ") local r, e = f(" .. params ..
            ") if r == M then error(e, 2) end return r end", "=glue")
          makers[n] = m
          return m
        end
        local function wrap(f, n)
          return maker(n)(f, M, error)
        end
        local function class(name, methods, getters, setters, statics, sgetters, ssetters, ctor, gc)
          local meta = { __name = name, __gc = gc }
          if next(getters) == nil then
            meta.__index = methods
          else
            meta.__index = function(o, k)
              local v = methods[k]
              if v ~= nil then return v end
              local g = getters[k]
              if g ~= nil then return g(o) end
            end
          end
          meta.__newindex = function(o, k, v)
            local s = setters[k]
            if s == nil then error("cannot set '" .. tostring(k) .. "' of " .. name, 2) end
            s(o, v)
          end
          meta.__tostring = function() return name end
          local cmeta = {
            __index = function(_, k)
              local g = sgetters[k]
              if g ~= nil then return g() end
            end,
            __newindex = function(_, k, v)
              local s = ssetters[k]
              if s == nil then error("cannot set '" .. tostring(k) .. "' of " .. name, 2) end
              s(v)
            end,
          }
          if ctor ~= nil then
            statics.New = ctor
            cmeta.__call = function(_, ...) return ctor(...) end
          end
          rawset(G, name, setmetatable(statics, cmeta))
          return meta
        end
        return wrap, class
        """;

    /// <summary>
    /// Takes away what reaches outside the game (the scripts come in downloaded packages) and leaves
    /// require with the host's loader only.
    /// </summary>
    public const string Sandbox = """
        local searcher = ...
        os.execute, os.exit, os.remove, os.rename, os.tmpname = nil, nil, nil, nil, nil
        io.popen = nil
        package.loadlib = nil
        package.path, package.cpath = "", ""
        package.searchers = { searcher }
        package.searchpath = nil
        local kept = { traceback = debug.traceback }
        debug = kept
        package.loaded.debug = kept
        -- Precompiled chunks can break the virtual machine's memory safety, so only source is loaded.
        local load, loadfile, select, error = load, loadfile, select, error
        _G.load = function(chunk, name, mode, ...)
          if select("#", ...) > 0 then return load(chunk, name, "t", ...) end
          return load(chunk, name, "t")
        end
        _G.loadfile = function(file, mode, ...)
          if select("#", ...) > 0 then return loadfile(file, "t", ...) end
          return loadfile(file, "t")
        end
        _G.dofile = function(file)
          local f, err = loadfile(file, "t")
          if f == nil then error(err, 2) end
          return f()
        end
        """;
}
