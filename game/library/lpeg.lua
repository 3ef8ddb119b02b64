---@meta lpeg
-- Language-server stubs of LPeg (a global, also require "lpeg"): patterns built from strings, sets and
-- ranges, combined with * (sequence), + (ordered choice), - (difference), ^n (repetition) and / (captures).

---@class lpeg.Pattern
---@operator mul(lpeg.Pattern|string|integer|boolean|table|function): lpeg.Pattern
---@operator add(lpeg.Pattern|string|integer|boolean|table|function): lpeg.Pattern
---@operator sub(lpeg.Pattern|string|integer|boolean|table|function): lpeg.Pattern
---@operator pow(integer): lpeg.Pattern
---@operator div(string|integer|table|function): lpeg.Pattern
---@operator unm: lpeg.Pattern
---@operator len: lpeg.Pattern
local Pattern = {}

---Matches the pattern against the subject from init; the captures, or the position after the match, or nil.
---@param subject string
---@param init? integer
---@return any ...
function Pattern:match(subject, init) end

---@class lpeg
lpeg = {}

---@alias lpeg.Value lpeg.Pattern|string|integer|boolean|table|function

---@param pattern lpeg.Value
---@param subject string
---@param init? integer
---@return any ...
function lpeg.match(pattern, subject, init) end

---"pattern" when the value is a pattern, else nil.
---@param value any
---@return string|nil
function lpeg.type(value) end

---@return string
function lpeg.version() end

---The size of the backtrack stack.
---@param max integer
function lpeg.setmaxstack(max) end

---A pattern from a value: a string matches itself, n matches n characters, a table is a grammar.
---@param value lpeg.Value
---@return lpeg.Pattern
function lpeg.P(value) end

---Matches a character in one of the ranges ("az", "09").
---@param ... string
---@return lpeg.Pattern
function lpeg.R(...) end

---Matches a character of the set.
---@param set string
---@return lpeg.Pattern
function lpeg.S(set) end

---A non-terminal of a grammar.
---@param name string|integer
---@return lpeg.Pattern
function lpeg.V(name) end

---Matches only when the pattern matches just before the current position.
---@param pattern lpeg.Value
---@return lpeg.Pattern
function lpeg.B(pattern) end

---Patterns for the character classes of the current locale (alnum, alpha, digit, space, ...).
---@param t? table
---@return table<string, lpeg.Pattern>
function lpeg.locale(t) end

---Captures the substring the pattern matched.
---@param pattern lpeg.Value
---@return lpeg.Pattern
function lpeg.C(pattern) end

---Captures the n-th extra argument of match.
---@param n integer
---@return lpeg.Pattern
function lpeg.Carg(n) end

---Captures the values of the named group capture.
---@param name string
---@return lpeg.Pattern
function lpeg.Cb(name) end

---Captures the given values.
---@param ... any
---@return lpeg.Pattern
function lpeg.Cc(...) end

---Folds the captures of the pattern with the function.
---@param pattern lpeg.Value
---@param fn function
---@return lpeg.Pattern
function lpeg.Cf(pattern, fn) end

---Groups the captures of the pattern, optionally under a name.
---@param pattern lpeg.Value
---@param name? string
---@return lpeg.Pattern
function lpeg.Cg(pattern, name) end

---Calls the function at match time; it decides whether and where the match goes on.
---@param pattern lpeg.Value
---@param fn function
---@return lpeg.Pattern
function lpeg.Cmt(pattern, fn) end

---Captures the current position.
---@return lpeg.Pattern
function lpeg.Cp() end

---Captures the match with its nested captures substituted.
---@param pattern lpeg.Value
---@return lpeg.Pattern
function lpeg.Cs(pattern) end

---Captures the pattern's captures in a table.
---@param pattern lpeg.Value
---@return lpeg.Pattern
function lpeg.Ct(pattern) end

---Prints the pattern's compiled code (debugging).
---@param pattern lpeg.Pattern
function lpeg.pcode(pattern) end

---Prints the pattern's tree (debugging).
---@param pattern lpeg.Pattern
function lpeg.ptree(pattern) end

return lpeg
