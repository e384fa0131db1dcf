---@meta lpeg
-- require "lpeg": pattern matching by parsing expression grammars (the system's LPeg 1.0).

---A pattern. `p1 * p2` matches p1 then p2, `p1 + p2` p1 or else p2, `p1 - p2` p1 where p2 does not
---match, `-p` only where p does not match, `#p` where p matches without consuming, `p ^ n` at least n
---repetitions (`p ^ -n` at most n), `p / x` captures with a string, table or function `x`.
---@class lpeg.Pattern
---@operator mul(lpeg.Pattern): lpeg.Pattern
---@operator add(lpeg.Pattern): lpeg.Pattern
---@operator sub(lpeg.Pattern): lpeg.Pattern
---@operator unm: lpeg.Pattern
---@operator len: lpeg.Pattern
---@operator pow(integer): lpeg.Pattern
---@operator div(any): lpeg.Pattern
local Pattern = {}

---Matches the pattern against `subject` from position `init`.
---@param subject string
---@param init integer? 1 by default; negative counts from the end
---@param ... any the values of `lpeg.Carg` captures
---@return any ... the captures, else the position after the match, or nil when it does not match
function Pattern:match(subject, init, ...) end

---@class lpeg
local lpeg = {}

---Matches `pattern` (any value `lpeg.P` takes) against `subject` from position `init`.
---@param pattern any
---@param subject string
---@param init integer?
---@param ... any the values of `lpeg.Carg` captures
---@return any ... the captures, else the position after the match, or nil when it does not match
function lpeg.match(pattern, subject, init, ...) end

---"pattern" when `value` is a pattern, else nil.
---@param value any
---@return string?
function lpeg.type(value) end

---The LPeg version.
---@return string
function lpeg.version() end

---Sets the limit of the backtrack stack (400 by default).
---@param max integer
function lpeg.setmaxstack(max) end

---A pattern from a value: a pattern as it is, a string matching itself, n >= 0 matching n characters,
----n matching where fewer than n remain, true always, false never, a table as a grammar, a function
---called at match time.
---@param value any
---@return lpeg.Pattern
function lpeg.P(value) end

---Matches `pattern` right before the current position (a look-behind of fixed length).
---@param pattern any
---@return lpeg.Pattern
function lpeg.B(pattern) end

---Matches one character in any of the ranges, each a two-character string ("az").
---@param ... string
---@return lpeg.Pattern
function lpeg.R(...) end

---Matches one character of `set`.
---@param set string
---@return lpeg.Pattern
function lpeg.S(set) end

---A non-terminal of a grammar: the rule named `name` of the enclosing grammar table.
---@param name any
---@return lpeg.Pattern
function lpeg.V(name) end

---A table of patterns for the character classes of the current locale (alnum, alpha, digit, space ...),
---put into `t` when given.
---@param t table?
---@return table<string, lpeg.Pattern>
function lpeg.locale(t) end

---Captures the substring `pattern` matches.
---@param pattern any
---@return lpeg.Pattern
function lpeg.C(pattern) end

---Captures the n-th extra argument of the match call.
---@param n integer
---@return lpeg.Pattern
function lpeg.Carg(n) end

---Captures the values of the latest group capture named `name`.
---@param name any
---@return lpeg.Pattern
function lpeg.Cb(name) end

---Captures the given values, matching the empty string.
---@param ... any
---@return lpeg.Pattern
function lpeg.Cc(...) end

---Folds the captures of `pattern` with `func(accumulator, value)`.
---@param pattern any
---@param func function
---@return lpeg.Pattern
function lpeg.Cf(pattern, func) end

---Groups the captures of `pattern`, named `name` when given.
---@param pattern any
---@param name any?
---@return lpeg.Pattern
function lpeg.Cg(pattern, name) end

---Calls `func(subject, position, captures...)` when `pattern` matches: a number or true goes on, false or nil fails.
---@param pattern any
---@param func function
---@return lpeg.Pattern
function lpeg.Cmt(pattern, func) end

---Captures the current position.
---@return lpeg.Pattern
function lpeg.Cp() end

---Captures the substring with every capture in it replaced by its value.
---@param pattern any
---@return lpeg.Pattern
function lpeg.Cs(pattern) end

---Captures the captures of `pattern` in a table (named groups as keys).
---@param pattern any
---@return lpeg.Pattern
function lpeg.Ct(pattern) end

---Prints the compiled code of `pattern` (for debugging LPeg itself).
---@param pattern any
function lpeg.pcode(pattern) end

---Prints the tree of `pattern` (for debugging LPeg itself).
---@param pattern any
function lpeg.ptree(pattern) end

return lpeg
