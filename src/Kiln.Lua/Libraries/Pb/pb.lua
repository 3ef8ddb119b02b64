-- The Lua side of the "pb" module: iterators, states, buffers, slices and the small submodules,
-- over the core functions that the shell passes in.
local core = ...

local pb = {}
local string, table, select, setmetatable, type, tostring = string, table, select, setmetatable, type, tostring

pb.load = core.load
pb.encode = core.encode
pb.decode = core.decode
pb.enum = core.enum
pb.defaults = core.defaults
pb.hook = core.hook
pb.encode_hook = core.encode_hook
pb.option = core.option
pb.clear = core.clear
pb.field = core.field
pb.type = core.typeinfo
pb.pack = core.pack

function pb.loadfile(name)
  local f, err = io.open(name, "rb")
  if not f then error("pb.loadfile: " .. tostring(err), 2) end
  local data = f:read("a")
  f:close()
  return core.load(data)
end

function pb.types()
  local list, i = core.typelist(), 0
  return function()
    i = i + 1
    local name = list[i]
    if name then return core.typeinfo(name) end
  end
end

function pb.fields(t)
  local list = core.fieldlist(t)
  if not list then return function() end end
  local i = 0
  return function()
    i = i + 1
    local name = list[i]
    if name then return core.field(t, name) end
  end
end

local formats = {
  double = "F", float = "f", int64 = "I", uint64 = "U", int32 = "i", fixed64 = "X", fixed32 = "x",
  bool = "b", string = "s", bytes = "s", message = "s", group = "s", uint32 = "u", enum = "v",
  sfixed32 = "y", sfixed64 = "Y", sint32 = "j", sint64 = "J",
}

--- The pack letter of a scalar type name, or nil.
function pb.typefmt(t)
  return formats[t]
end

local function sub(s, i, j)
  return s:sub(i or 1, j or -1)
end

function pb.tohex(s, i, j)
  return (sub(s, i, j):gsub(".", function(c) return string.format("%02X ", c:byte()) end):gsub(" $", ""))
end

function pb.fromhex(s)
  s = s:gsub("%s+", "")
  if #s % 2 ~= 0 or s:find("[^%x]") then error("pb.fromhex: not a string of hexadecimal digit pairs", 2) end
  return (s:gsub("%x%x", function(h) return string.char(tonumber(h, 16)) end))
end

function pb.unpack(data, fmt, ...)
  local r = table.pack(core.unpack(data, fmt, 1, #data, ...))
  return table.unpack(r, 1, r.n - 1)
end

-- States: a table per state id, the same table each time.
local State = { __name = "pb.State" }
State.__index = State
local states = setmetatable({}, { __mode = "v" })

local function wrap(id)
  local s = states[id]
  if not s then
    s = setmetatable({ id = id }, State)
    states[id] = s
  end
  return s
end

function State:__tostring()
  return "pb.State: " .. self.id
end

--- pb.state() gives the current state; pb.state(st) makes st current and pb.state(nil) a new empty
--- one, each returning the state that was current.
function pb.state(...)
  if select("#", ...) == 0 then return wrap(core.state_current()) end
  local st = ...
  if st ~= nil and getmetatable(st) ~= State then error("bad argument #1 to 'pb.state' (pb.State or nil expected)", 2) end
  return wrap(core.state_set(st and st.id or nil))
end

-- pb.buffer -------------------------------------------------------------------------------------
local buffer = { __name = "pb.Buffer" }
buffer.__index = buffer

local function collapse(b)
  if b.n > 1 then
    b.parts = { table.concat(b.parts, "", 1, b.n) }
    b.n = 1
  end
  return b.parts[1] or ""
end

function buffer.new(...)
  local b = setmetatable({ parts = {}, n = 0 }, buffer)
  if select("#", ...) > 0 then b:reset(...) end
  return b
end

function buffer:reset(...)
  self.parts, self.n = {}, 0
  for i = 1, select("#", ...) do
    local v = select(i, ...)
    self.n = self.n + 1
    self.parts[self.n] = type(v) == "table" and getmetatable(v) == buffer and collapse(v) or tostring(v)
  end
  return self
end

function buffer:pack(fmt, ...)
  self.n = self.n + 1
  self.parts[self.n] = core.pack(fmt, ...)
  return self
end

function buffer:result(i, j)
  return sub(collapse(self), i, j)
end

function buffer:tohex(i, j)
  return pb.tohex(collapse(self), i, j)
end

function buffer:len()
  return #collapse(self)
end

function buffer:delete()
  self.parts, self.n = {}, 0
end

buffer.__len = buffer.len
function buffer:__tostring()
  return "pb.Buffer: " .. #collapse(self) .. " bytes"
end
setmetatable(buffer, { __call = function(_, ...) return buffer.new(...) end })

-- pb.slice --------------------------------------------------------------------------------------
local slice = { __name = "pb.Slice" }
slice.__index = slice

function slice.new(data, i, j)
  return setmetatable({}, slice):reset(data, i, j)
end

--- Views data[i..j]; the outer levels are forgotten.
function slice:reset(data, i, j)
  data = data or ""
  if type(data) == "table" and getmetatable(data) == buffer then data = data:result() end
  data = tostring(data)
  local n = #data
  i = i or 1
  j = j or n
  if i < 0 then i = n + i + 1 end
  if j < 0 then j = n + j + 1 end
  self.data, self.pos, self.last, self.levels = data, math.max(i, 1), math.min(j, n), {}
  self.first = self.pos
  return self
end

function slice:unpack(fmt, ...)
  local r = table.pack(core.unpack(self.data, fmt, self.pos, self.last, ...))
  self.pos = r[r.n]
  return table.unpack(r, 1, r.n - 1)
end

--- Enters the length-delimited value at the position (or data[i..j]); returns the slice.
function slice:enter(i, j)
  local first, last, after
  if i then
    first, last, after = i, j or self.last, self.pos
  else
    local len, p = core.unpack(self.data, "v", self.pos, self.last)
    if not len then return nil end
    -- Compared as a count of what is left, so a huge (or, read as signed, negative) length cannot wrap past the check.
    if len < 0 or len > self.last - p + 1 then error("pb.slice: a length-delimited value goes past the end", 2) end
    first, last, after = p, p + len - 1, p + len
  end
  self.levels[#self.levels + 1] = { first = self.first, pos = after, last = self.last }
  self.first, self.pos, self.last = first, first, last
  return self
end

--- Leaves n levels (default 1); returns the slice and the level it is at.
function slice:leave(n)
  for _ = 1, n or 1 do
    local l = table.remove(self.levels)
    if not l then break end
    self.first, self.pos, self.last = l.first, l.pos, l.last
  end
  return self, #self.levels + 1
end

--- slice:level() is the current level; slice:level(n) gives level n's start, position and end.
function slice:level(n)
  local depth = #self.levels + 1
  if not n then return depth end
  if n < 0 then n = depth + n + 1 end
  if n == depth then return self.first, self.pos, self.last end
  local l = self.levels[n + 1]
  local outer = self.levels[n]
  if not l then return nil end
  return outer and outer.first or l.first, l.pos, l.last
end

function slice:result(i, j)
  return self.data:sub(self.pos, self.last):sub(i or 1, j or -1)
end

function slice:tohex(i, j)
  return pb.tohex(self:result(i, j))
end

function slice:len()
  return math.max(self.last - self.pos + 1, 0)
end

function slice:delete()
  self:reset("")
end

slice.__len = slice.len
function slice:__tostring()
  return "pb.Slice: " .. self:len() .. " bytes left"
end
setmetatable(slice, { __call = function(_, ...) return slice.new(...) end })

-- pb.conv ---------------------------------------------------------------------------------------
local conv = {}

local function s32(n)
  n = n & 0xFFFFFFFF
  return n >= 0x80000000 and n - 0x100000000 or n
end

function conv.encode_int32(n) return n & 0xFFFFFFFF end
function conv.decode_int32(n) return s32(n) end
function conv.encode_uint32(n) return n & 0xFFFFFFFF end
function conv.decode_uint32(n) return n & 0xFFFFFFFF end
function conv.encode_sint32(n)
  n = s32(n)
  return ((n << 1) ~ (n < 0 and -1 or 0)) & 0xFFFFFFFF
end
function conv.decode_sint32(n)
  n = n & 0xFFFFFFFF
  return s32((n >> 1) ~ -(n & 1))
end
function conv.encode_sint64(n) return (n << 1) ~ (n < 0 and -1 or 0) end
function conv.decode_sint64(n) return (n >> 1) ~ -(n & 1) end
function conv.encode_float(f) return (string.unpack("<I4", string.pack("<f", f))) end
function conv.decode_float(n) return (string.unpack("<f", string.pack("<I4", n & 0xFFFFFFFF))) end
function conv.encode_double(d) return (string.unpack("<i8", string.pack("<d", d))) end
function conv.decode_double(n) return (string.unpack("<d", string.pack("<i8", n))) end

-- pb.io -----------------------------------------------------------------------------------------
local pbio = {}

--- The whole content of a file, or of the standard input when no name is given.
function pbio.read(name)
  if not name then return io.read("a") end
  local f, err = io.open(name, "rb")
  if not f then error("pb.io.read: " .. tostring(err), 2) end
  local data = f:read("a")
  f:close()
  return data
end

function pbio.write(...)
  for i = 1, select("#", ...) do io.write(tostring((select(i, ...)))) end
  return true
end

function pbio.dump(name, ...)
  local f, err = io.open(name, "wb")
  if not f then error("pb.io.dump: " .. tostring(err), 2) end
  for i = 1, select("#", ...) do f:write(tostring((select(i, ...)))) end
  f:close()
  return true
end

-- pb.unsafe -------------------------------------------------------------------------------------
local unsafe = {}

--- Decodes len bytes at a raw address (a light userdata from native code).
function unsafe.decode(t, ptr, len, tbl)
  return core.decode(t, core.unsafe_bytes(ptr, len), tbl)
end

function unsafe.slice(ptr, len)
  return slice.new(core.unsafe_bytes(ptr, len))
end

--- Every script state has its own pb states here, so there is nothing to share or scope.
function unsafe.use()
  return true
end

pb.buffer, pb.slice, pb.conv, pb.io, pb.unsafe = buffer, slice, conv, pbio, unsafe
local loaded = package.loaded
loaded["pb.buffer"], loaded["pb.slice"], loaded["pb.conv"], loaded["pb.io"], loaded["pb.unsafe"] = buffer, slice, conv, pbio, unsafe
return pb
